using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Rendering;

/// <summary>Text drawn in the world, centred on its object; characterSize is the line height in world units.</summary>
public sealed class WorldText : Component
{
    private int _slot = -1;

    public string text { get; set; } = "";
    public float characterSize { get; set; } = 0.3f;
    public Color color { get; set; } = Color.white;
    public int sortingOrder { get; set; } = 100;
    public bool drawOverUi { get; set; }

    protected override void ResetAfterClone() => _slot = -1;

    internal override void Activate()
    {
        if (_slot < 0) _slot = gameObject.scene.worldTexts.Add(this);
    }

    internal override void Deactivate()
    {
        gameObject.scene.worldTexts.Remove(_slot);
        _slot = -1;
    }
}
