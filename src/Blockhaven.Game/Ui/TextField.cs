using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>A line of text the player types into while it has the focus; one field of a panel has it at a time.</summary>
public sealed class TextField : Behaviour
{
    public UiText? label;
    public string placeholder = "";
    public int maxLength = 32;
    public bool focused;

    /// <summary>A password: each character shows as a star, so nobody reads it off the screen; the text is as typed.</summary>
    public bool masked;

    public const char MaskCharacter = '*';
    public TextField[] group = Array.Empty<TextField>();
    /// <summary>The label's room in reference pixels; a longer text shows its end after "...", where the typing is. 0: no limit.</summary>
    public float width;

    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            _text = value.Length > maxLength ? value[..maxLength] : value;
            Show();
        }
    }

    /// <summary>Takes the focus from the other fields of its panel.</summary>
    public void Focus()
    {
        foreach (var f in group) f.focused = false;
        focused = true;
        Show();
        foreach (var f in group) f.Show();
    }

    protected override void Update()
    {
        if (!focused) return;
        string typed = InputState.typed;
        bool back = Input.GetKeyDown(Key.Backspace);
        if (typed.Length == 0 && !back) return;
        string t = _text;
        if (back && t.Length > 0) t = t[..^1];
        text = t + typed;
    }

    private void Show()
    {
        if (label == null) return;
        string shown = masked ? new string(MaskCharacter, _text.Length) : _text;
        label.text = _text.Length == 0 && !focused ? placeholder : Tail(shown + (focused ? "_" : ""), label.fontSize);
    }

    private string Tail(string shown, int fontSize)
    {
        if (width <= 0 || Scenes.GameAssets.art.font is not { } font || font.MeasureWidth(shown, fontSize) <= width) return shown;
        for (int cut = 1; cut < shown.Length; cut++)
        {
            string tail = "..." + shown[cut..];
            if (font.MeasureWidth(tail, fontSize) <= width) return tail;
        }
        return shown;
    }
}
