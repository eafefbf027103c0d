using Raylib_cs;

namespace Blockhaven.Host;

/// <summary>Saves what was drawn this frame; call after drawing and before EndDrawing, while the back buffer holds it.</summary>
public static class Screenshot
{
    public static string? Save(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write screenshot '{path}': {e.Message}";
        }
        // Draw calls wait in raylib's batch until EndDrawing; flush them so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok ? null : $"cannot write screenshot '{path}'.";
    }
}
