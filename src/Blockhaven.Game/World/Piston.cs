using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>A launch pad; its head (child 0) shows a short push.</summary>
public sealed class Piston : Behaviour
{
    public const float PushHeight = 0.06f;
    public const float PushSeconds = 0.4f;

    /// <summary>The moving part, which the template gives it.</summary>
    public GameObject? head;

    // The head rests where the scene put it; the push is measured from there.
    private Vector3? _rest;

    public void ChangeSprite()
    {
        if (head == null) return;
        _rest ??= head.localPosition;
        head.localPosition = _rest.Value + new Vector3(0, PushHeight, 0);
        StartRoutine(ResetHead(head));
    }

    private IEnumerable<object?> ResetHead(GameObject head)
    {
        yield return new Wait(PushSeconds);
        head.localPosition = _rest ?? Vector3.Zero;
    }
}
