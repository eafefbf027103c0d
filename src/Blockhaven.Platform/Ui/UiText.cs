using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

public sealed class UiText : Component
{
    public string text { get; set; } = "";
    public int fontSize { get; set; } = 28;
    public Color color { get; set; } = Color.white;
    public TextAlign align { get; set; } = TextAlign.Center;
    /// <summary>A dark copy drawn under the text, one texel down and right, so it reads over any picture.</summary>
    public bool shadow { get; set; } = true;
}
