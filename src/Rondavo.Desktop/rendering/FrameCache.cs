using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Keeps the last frame in a texture of the window's size and draws again only the parts that changed.
///
/// Each frame's drawing calls (<see cref="DrawList"/>) are matched in order against the last frame's: a call
/// equal to one of the last frame (the same numbers, the same texture) draws the same pixels. Every call
/// without a match, and every call of the last frame left without one, marks its rectangle dirty; a pixel
/// outside all dirty rectangles is drawn by the same calls in the same order as before, so it keeps its
/// colour. The dirty rectangles are cleared and drawn again, clipped, with every call that touches them;
/// then the texture is copied to the window in one opaque draw. Cars moving over a still lot cost their own
/// few rectangles instead of every picture of the screen.
///
/// Copying the whole kept frame to the window at every frame was most of what the software renderer spent; so
/// where the window's back buffer is known to keep its pixels across a swap (<see cref="WindowKeep"/>), only the
/// rectangles drawn again go over, and the whole frame once a second. Anything else drawn on the window (the
/// overlay, a benchmark's floor) or a frame not handed over (minimised) makes the next hand-over whole
/// (<see cref="WindowTouched"/>).
///
/// A texture whose pixels change under the same name (the glyph atlas starting over, a picture replaced)
/// changes the <c>epoch</c> given to <see cref="Update"/>, which draws everything again.
/// </summary>
internal sealed partial class FrameCache : IDisposable
{
    /// <summary>Past this share of the window the whole frame is drawn again (fewer clip changes).</summary>
    private const double FullShare = 0.6;

    /// <summary>More dirty rectangles than this are drawn as the one that holds them all.</summary>
    private const int MaxRectangles = 24;

    private RenderTexture2D _target;
    private bool _valid;
    private int _epoch;
    private readonly FrameDiff _diff = new();
    private readonly List<PixelRect> _dirty = new(64);
    private readonly WindowKeep _keep;

    // The window's back buffer holds the kept frame as last handed over, and nothing else has drawn on it since.
    private bool _windowHolds;

    public FrameCache(ILog? log = null) => _keep = new WindowKeep(log);

    /// <summary>Hand-overs to the window of the changed rectangles only (for the benchmark).</summary>
    public long PartialHandOvers { get; private set; }

    /// <summary>Whether the window's back buffer was found to keep its pixels across a swap.</summary>
    public bool WindowKeepsPixels => _keep.On;

    /// <summary>Something other than the kept frame drew on the window, or a frame was not handed over: the next
    /// hand-over copies the whole frame.</summary>
    public void WindowTouched() => _windowHolds = false;

    /// <summary>Frames drawn, and of them those drawn in full.</summary>
    public long Frames { get; private set; }

    public long FullFrames { get; private set; }

    /// <summary>Pixels drawn again over all frames (for the benchmark).</summary>
    public long DirtyPixels { get; private set; }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>The texture holding the last frame (its rows bottom up, as render textures are).</summary>
    public Texture2D Texture => _target.Texture;

    /// <summary>Brings the kept frame up to <paramref name="list"/>, for a window of the given size whose empty parts
    /// are <paramref name="background"/>. Must not be called while another render texture is being drawn to.
    /// False when no render texture could be made (the caller then draws the list directly).</summary>
    public bool Update(DrawList list, int width, int height, RColor background, int epoch)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }
        bool full = !_valid || epoch != _epoch;
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = LoadTarget(width, height);
            _windowHolds = false;
            if (_target.Id == 0 || _target.Texture.Id == 0)
            {
                _valid = false;
                return false;
            }
            full = true;
        }
        var screen = new PixelRect(0, 0, width, height);
        var commands = list.Commands;
        var bounds = list.Bounds;
        _diff.Compare(commands, bounds, screen, _dirty);
        if (!full)
        {
            long area = 0;
            foreach (var r in _dirty)
            {
                area += r.Area;
            }
            full = area > FullShare * screen.Area;
        }
        if (full)
        {
            _dirty.Clear();
            _dirty.Add(screen);
            FullFrames++;
        }
        Merge(_dirty);
        if (_dirty.Count > 0)
        {
            Redraw(commands, bounds, background);
        }
        Frames++;
        _diff.Keep(commands, bounds);
        _epoch = epoch;
        _valid = true;
        return true;
    }

    /// <summary>Copies the kept frame onto the window's back buffer, replacing what is there, as a framebuffer
    /// blit: on the software renderer cheaper than drawing it as a textured picture (that copy took two thirds
    /// of the processor the game used at 60 frames a second; see bench/README.md). Where the back buffer keeps
    /// the last frame, only the rectangles <see cref="Update"/> drew again.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        // Both are drawn the same way up, so the rows go over as they are (rows counted from the bottom).
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var screen = new PixelRect(0, 0, w, h);
        bool whole = _dirty.Count == 1 && _dirty[0] == screen;
        if (_keep.Decide(_windowHolds, whole, _target.Id, w, h, _dirty))
        {
            foreach (var r in _dirty)
            {
                var c = r.Intersect(screen);
                if (!c.IsEmpty)
                {
                    BlitFramebuffer(c.X0, h - c.Y1, c.X1, h - c.Y0, c.X0, h - c.Y1, c.X1, h - c.Y0, ColorBufferBit);
                }
            }
            PartialHandOvers++;
        }
        else
        {
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        }
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _windowHolds = true;
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // The binding's own BlitFramebuffer takes no rectangles; the library's function does, and passes them on as
    // the GL takes them: corners, not sizes.
    [System.Runtime.InteropServices.LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>A render texture with a colour buffer alone: the library's own comes with a depth buffer, which 2-D
    /// drawing never reads but every clear of the frame (and of each rectangle drawn again) writes, 2 MiB for a
    /// window of the phone's size.</summary>
    private static unsafe RenderTexture2D LoadTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return default;
        }
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            if (texture != 0)
            {
                Rlgl.UnloadTexture(texture);
            }
            return default;
        }
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Joins overlapping rectangles (and those whose join wastes little), so that no pixel is drawn twice.</summary>
    internal static void Merge(List<PixelRect> rects)
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int a = 0; a < rects.Count && !joined; a++)
            {
                for (int b = a + 1; b < rects.Count; b++)
                {
                    var union = rects[a].Union(rects[b]);
                    if (rects[a].Overlaps(rects[b]) || union.Area <= (rects[a].Area + rects[b].Area) * 5 / 4)
                    {
                        rects[a] = union;
                        rects.RemoveAt(b);
                        joined = true;
                        break;
                    }
                }
            }
        }
        if (rects.Count > MaxRectangles)
        {
            var all = rects[0];
            foreach (var r in rects)
            {
                all = all.Union(r);
            }
            rects.Clear();
            rects.Add(all);
        }
    }

    private void Redraw(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<PixelRect> bounds, RColor background)
    {
        Raylib.BeginTextureMode(_target);
        foreach (var rect in _dirty)
        {
            DirtyPixels += rect.Area;
            Raylib.BeginScissorMode(rect.X0, rect.Y0, rect.Width, rect.Height);
            Raylib.ClearBackground(background);
            Raylib.EndScissorMode();
            var player = new DrawPlayer();
            for (int i = 0; i < commands.Length; i++)
            {
                if (bounds[i].Overlaps(rect))
                {
                    player.Play(in commands[i], rect);
                }
            }
            player.Finish();
        }
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
