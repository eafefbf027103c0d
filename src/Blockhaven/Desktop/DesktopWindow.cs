using System.Runtime.InteropServices;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using Raylib_cs;
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Host;

/// <summary>
/// The window on the desktop: opened where it was last (or fitted to the monitor), titled and with the game's icon,
/// following the game's full-screen wish each frame, and remembered at the end.
/// </summary>
internal sealed class DesktopWindow
{
    public const string Title = "Blockhaven";
    private const int IconScale = 4;

    private WindowPlace _windowed;
    private bool _fullScreen;

    /// <summary>Opens the window hidden, places it, then shows it, so it never flashes at the wrong size.</summary>
    public void Open(PreferenceStore prefs)
    {
        // Kept running while minimised (at the slow rate): otherwise raylib waits for the window to come back, the
        // game stands still and a Ctrl+C or logout goes unheard.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Screen.referenceWidth, Screen.referenceHeight, Title);
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        var place = WindowFit.Choose(Monitors(), Raylib.GetCurrentMonitor(), WindowMemory.Read(prefs));
        Raylib.SetWindowSize(place.width, place.height);
        Raylib.SetWindowPosition(place.x, place.y);
        SetIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = place with { fullScreen = false };
        Screen.fullScreen = place.fullScreen;
        Apply();
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private static unsafe void SetIcon()
    {
        var sprite = GameAssets.art.Block(C.Grass);
        if (sprite == null) return;
        byte[] px = WindowIcon.Pixels(sprite, IconScale);
        fixed (byte* data = px)
        {
            var image = new Image
            {
                Data = data,
                Width = sprite.rect.width * IconScale,
                Height = sprite.rect.height * IconScale,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // GLFW copies the pixels, so the managed buffer may go after the call.
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Once a frame: follows Screen.fullScreen, and notes the windowed place to remember.</summary>
    public void Follow()
    {
        if (Screen.fullScreen != _fullScreen) Apply();
        if (!_fullScreen)
        {
            var p = Raylib.GetWindowPosition();
            _windowed = new WindowPlace((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    private void Apply()
    {
        if (Screen.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        _fullScreen = Screen.fullScreen;
    }

    /// <summary>The place to remember: the last windowed size and position, and whether the window covered the monitor.</summary>
    public WindowPlace place => _windowed with { fullScreen = _fullScreen };
}
