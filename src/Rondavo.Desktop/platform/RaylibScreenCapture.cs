using Raylib_cs;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The shared screenshot. The game asks for it at the end of a frame, after the window has shown that frame,
/// when the screen's own buffer may already have been handed to the display; so the frame is drawn once more,
/// exactly as the window drew it (nothing has changed since), into a picture of the window's size. It is
/// written as an RGB PNG without transparency.
/// </summary>
public sealed class RaylibScreenCapture(ILog log) : IScreenCapture
{
    /// <summary>Draws the current frame as the window does, for a screen of the given size (set once the
    /// window's renderer exists).</summary>
    public Action<int, int>? DrawFrame { get; set; }

    public unsafe bool CapturePng(string path)
    {
        var draw = DrawFrame;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (draw == null || !Raylib.IsWindowReady() || width <= 0 || height <= 0)
        {
            log.Warning("no screen to take a picture of");
            return false;
        }
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            draw(width, height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom row first.
                Raylib.ImageFlipVertical(&image);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (!Raylib.ExportImage(image, full))
                {
                    log.Warning($"the screenshot could not be written to {full}");
                    return false;
                }
                return true;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"the screenshot could not be written: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
