using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

/// <summary>Opacity for a widget and everything under it.</summary>
public sealed class UiGroup : Component
{
    public float alpha { get; set; } = 1f;
}
