using Blockhaven.Game.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>
/// The volume slider, 0 to 100 %: pressed or dragged along its track it sets the master volume at once;
/// on release it stores the value and plays a click at the new volume.
/// </summary>
public sealed class VolumeSlider : Behaviour
{
    public UiRect? fill;
    public UiRect? knob;
    public UiText? valueText;
    /// <summary>The track's width in reference pixels.</summary>
    public float trackWidth = 300;

    public bool dragging { get; private set; }

    protected override void OnEnable() => Show(GameSettings.current.volume);

    protected override void OnPointerDown(PointerEvent e)
    {
        dragging = true;
        SetFrom(e.position.X);
    }

    protected override void OnPointerUp(PointerEvent e) => Release();

    protected override void Update()
    {
        if (!dragging) return;
        SetFrom(Input.mousePosition.X);
        if (!Input.GetMouseButton(0) && Input.touchCount == 0) Release();
    }

    /// <summary>Percent a gamepad's left or right turns the slider by.</summary>
    public const int PadStep = 10;

    /// <summary>Turns the slider by some percent at once, stored and clicked as a release is.</summary>
    public void Step(int percent)
    {
        int now = Math.Clamp(GameSettings.current.volume + percent, 0, 100);
        GameSettings.current.SetVolume(now);
        Show(now);
        dragging = true;
        Release();
    }

    private void Release()
    {
        if (!dragging) return;
        dragging = false;
        GameSettings.current.StoreVolume();
        if (Controller.main is { } c && c.isLevel) HudSound.Play(c, SoundBank.Click);
        else ClickSound();
    }

    // The menu has no sound sources of its own; the slider carries one for its click.
    private void ClickSound()
    {
        if (!Controller.globalSound) return;
        var source = GetComponent<Platform.Audio.AudioSource>();
        source?.Play();
    }

    private void SetFrom(float screenX)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.screenRect;
        float t = r.width <= 0 ? 0 : Math.Clamp((screenX - r.x) / r.width, 0f, 1f);
        int percent = (int)MathF.Round(t * 100);
        GameSettings.current.SetVolume(percent);
        Show(percent);
    }

    private void Show(int percent)
    {
        float w = trackWidth * percent / 100f;
        if (fill != null) fill.size = new System.Numerics.Vector2(w, fill.size.Y);
        if (knob != null) knob.offset = new System.Numerics.Vector2(w, knob.offset.Y);
        if (valueText != null) valueText.text = percent + "%";
    }
}
