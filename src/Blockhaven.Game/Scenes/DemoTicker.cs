/*
 * Start launches one endless routine that waits a second, adds one to the count and writes it out;
 * with no label it still counts.
 */
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game.Scenes;

/// <summary>Counts whole seconds of game time on a label.</summary>
public sealed class DemoTicker : Behaviour
{
    public UiText? label;
    public int seconds;

    protected override void Start() => StartRoutine(Tick());

    private IEnumerable<object?> Tick()
    {
        while (true)
        {
            yield return new Wait(1f);
            seconds++;
            if (label != null) label.text = $"{seconds} S OF GAME TIME";
        }
    }
}
