using System.Text.Json;
using Raylib_cs;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;

namespace Rondavo.Desktop.Modes;

/// <summary>--screenshot FILE --frames N: no splash, no pause, no sound device; once N frames are drawn and the
/// command line's steps are done, the frame is drawn once more into a 540 x 960 PNG with the list of what was
/// drawn beside it, and the run ends (exit code 1 when the picture could not be written).</summary>
internal sealed class ScreenshotMode(string file, int frames) : RunMode
{
    public override bool ShowsSplash => false;

    public override bool MayPause => false;

    public override bool OpensSoundDevice => false;

    public override bool AfterFrame(WindowRun run, double frameMs)
    {
        if (run.Frame < frames || !run.Script.Done)
        {
            return true;
        }
        bool ok = Screenshot(file, run.Scene, run.Renderer, run.Overlay, run.Options.DrawAll ? null : run.FrameCache, run.Now, run.Log, run.Overlay.Drawn);
        run.ExitCode = ok ? 0 : 1;
        return false;
    }

    private static readonly JsonSerializerOptions ObjectListJson = new()
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Draws the frame once more into a 540 x 960 picture and writes it as a PNG, with a list of
    /// the drawn objects beside it (FILE.objects.json) for the smoke test. When the window kept its frame
    /// (<paramref name="kept"/>, at the picture's size), the log tells how far the kept frame, which was
    /// drawn again only where it changed, is from this full drawing, and how far the window's back buffer, handed
    /// only the changed parts, is from the kept frame (unless the overlay <paramref name="drewOver"/> it).</summary>
    private static unsafe bool Screenshot(string file, Scene scene, SceneRenderer renderer, OverlayRenderer overlay, FrameCache? kept, double now, ILog log, bool drewOver)
    {
        var target = Raylib.LoadRenderTexture((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        var box = new Letterbox(0, 0, 1);
        var objects = new List<DrawnObject>();
        renderer.Record = objects;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(WindowRun.Bars);
        renderer.Draw(scene, box);
        Raylib.EndTextureMode();
        renderer.Record = null;
        if (kept is { Frames: > 0 })
        {
            // The frame drawn in full at the window's size, as the kept frame is.
            var window = Raylib.LoadRenderTexture(kept.Width, kept.Height);
            Raylib.BeginTextureMode(window);
            Raylib.ClearBackground(WindowRun.Bars);
            renderer.Draw(scene, Letterbox.Fit(kept.Width, kept.Height));
            Raylib.EndTextureMode();
            var full = Raylib.LoadImageFromTexture(window.Texture);
            var cached = Raylib.LoadImageFromTexture(kept.Texture);
            var (differing, largest) = FrameCompare.Differences(full, cached);
            log.Info($"kept frame: {differing} pixels differ from a full drawing (largest difference {largest}); {kept.FullFrames} of {kept.Frames} frames drawn in full");
            if (kept.WindowKeepsPixels && !drewOver)
            {
                // What the window was last handed: where only the changed rectangles went over, it must still be
                // the kept frame everywhere.
                var shown = Raylib.LoadImageFromScreen();
                Raylib.ImageFlipVertical(&shown);
                var (windowDiffering, windowLargest) = FrameCompare.Differences(shown, cached);
                log.Info($"window: {windowDiffering} pixels differ from the kept frame (largest difference {windowLargest}); {kept.PartialHandOvers} of {kept.Frames} frames handed over in part");
                Raylib.UnloadImage(shown);
            }
            Raylib.UnloadImage(full);
            Raylib.UnloadImage(cached);
            Raylib.UnloadRenderTexture(window);
        }
        Raylib.BeginTextureMode(target);
        overlay.Draw(box, now, objects);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(&image);
        string path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        static double R(float v) => Math.Round(v, 1);
        var listed = objects.Select(o => new
        {
            name = o.Name,
            path = o.Path,
            layer = o.Layer,
            panel = o.Panel,
            sprite = o.Sprite,
            control = o.Control,
            look = o.Look,
            text = o.Text,
            world = o.World,
            x = R(o.Rect.X),
            y = R(o.Rect.Y),
            w = R(o.Rect.Width),
            h = R(o.Rect.Height),
            textRect = o.TextRect is { } t ? new { x = R(t.X), y = R(t.Y), w = R(t.Width), h = R(t.Height) } : null,
            clip = o.Clip is { } c ? new { x = R(c.X), y = R(c.Y), w = R(c.Width), h = R(c.Height) } : null,
        });
        File.WriteAllText(path + ".objects.json", JsonSerializer.Serialize(listed, ObjectListJson));
        log.Info(ok ? $"screenshot written to {path}" : $"the screenshot could not be written to {path}");
        return ok;
    }
}
