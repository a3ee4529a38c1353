using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Diagnostics;

/// <summary>
/// The window's benchmark mode (--bench SECONDS). After 2 s to settle, up to 20 s of game frames are timed at
/// an unlimited frame rate, with each frame's phases (the game's step, drawing, the hand-over to the renderer,
/// where a software renderer rasterises); then, as floors for comparison, 3 s of frames that only clear the
/// window, 3 s that draw one full-screen picture and nothing else, and 3 s that copy one window-sized texture
/// as it is (what the kept frame costs at the least). The rest of the run goes at 60 frames a
/// second, with the memory sampled every minute.
/// </summary>
internal sealed class FrameBench : IDisposable
{
    public const double SettleSeconds = 2;
    public const double MeasureSeconds = 20;
    public const double FloorSeconds = 3;

    /// <summary>Which frames are being timed.</summary>
    public enum Stretch { None, Game, FloorClear, FloorPicture, FloorCopy }

    private static readonly string[] PhaseNames = ["game step", "drawing", "frame hand-over"];

    private readonly double _seconds;
    private readonly ILog _log;
    private readonly Func<IReadOnlyList<(string Name, long Count)>> _counts;
    private readonly Dictionary<Stretch, FrameTimes> _times = new()
    {
        [Stretch.Game] = new(),
        [Stretch.FloorClear] = new(),
        [Stretch.FloorPicture] = new(),
        [Stretch.FloorCopy] = new(),
    };
    private readonly List<MemorySample> _memory = [];
    private long _allocatedAtStart = -1;
    private long _allocated;
    private int _gcAtStart;
    private int _collections;
    private double _firstFrame;
    private double _started = -1;
    private double _nextMemory;
    private Texture2D? _picture;
    private Texture2D? _copy;

    public FrameBench(double seconds, ILog log, Func<IReadOnlyList<(string Name, long Count)>> counts)
    {
        _seconds = seconds;
        _log = log;
        _counts = counts;
    }

    /// <summary>The stretch the next frame belongs to; the floors draw <see cref="DrawFloor"/> instead of the game.</summary>
    public Stretch Current { get; private set; }

    /// <summary>During the timed stretches frames follow each other without a wait; after them, at 60 a second.</summary>
    public bool Unlimited { get; private set; } = true;

    public bool DrawsFloor => Current is Stretch.FloorClear or Stretch.FloorPicture or Stretch.FloorCopy;

    public void FirstFrame(double ms) => _firstFrame = ms;

    /// <summary>Time of one part of the frame: 0 the game's step, 1 drawing, 2 handing the frame over.</summary>
    public void Phase(int phase, long startTimestamp)
    {
        if (_times.TryGetValue(Current, out var times))
        {
            times.Phases[phase].Add(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);
        }
    }

    /// <summary>A floor frame: the window cleared and, for the picture floor, one picture over the whole game area.</summary>
    public void DrawFloor(Letterbox box, RColor bars)
    {
        Raylib.ClearBackground(bars);
        if (Current == Stretch.FloorClear)
        {
            return;
        }
        var texture = _picture ??= MakePicture();
        if (Current == Stretch.FloorCopy)
        {
            // What a kept frame costs at the least: one window-sized texture copied as it is (no filter, no blending).
            var window = _copy ??= MakeCopy(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTextureRec(window, new Rectangle(0, 0, window.Width, window.Height), System.Numerics.Vector2.Zero, RColor.White);
            Raylib.EndBlendMode();
            return;
        }
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), System.Numerics.Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>Records a frame; false once the run is over.</summary>
    public bool Frame(double ms, double now)
    {
        if (_started < 0)
        {
            _started = now;
            _nextMemory = now;
        }
        if (_times.TryGetValue(Current, out var times))
        {
            times.Frames.Add(ms);
        }
        if (Current == Stretch.Game)
        {
            _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
            _collections = GC.CollectionCount(0) - _gcAtStart;
        }
        double t = now - _started;
        var next = StretchAt(t);
        if (next == Stretch.Game && Current != Stretch.Game)
        {
            // The first seconds (the cars leaving, first uses) are left out.
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _gcAtStart = GC.CollectionCount(0);
        }
        if (next == Stretch.None && Current != Stretch.None && t > SettleSeconds)
        {
            // After the timed stretches the game runs at its normal 60 frames a second.
            Unlimited = false;
        }
        Current = next;
        if (now >= _nextMemory)
        {
            _nextMemory = now + 60;
            _memory.Add(MemorySample.Take(t, _counts()));
        }
        return t < _seconds;
    }

    private Stretch StretchAt(double t)
    {
        double measureEnd = SettleSeconds + Math.Min(MeasureSeconds, _seconds - SettleSeconds);
        if (t < SettleSeconds)
        {
            return Stretch.None;
        }
        if (t < measureEnd)
        {
            return Stretch.Game;
        }
        if (t < measureEnd + FloorSeconds && t < _seconds)
        {
            return Stretch.FloorClear;
        }
        if (t < measureEnd + 2 * FloorSeconds && t < _seconds)
        {
            return Stretch.FloorPicture;
        }
        if (t < measureEnd + 3 * FloorSeconds && t < _seconds)
        {
            return Stretch.FloorCopy;
        }
        return Stretch.None;
    }

    public void Report(TextWriter output, StartupStages stages, GlyphAtlas atlas)
    {
        output.WriteLine($"glyph atlas: {atlas.GlyphCount} glyphs on {atlas.PageCount} of {GlyphAtlas.MaxPages} pages ({atlas.PageCount * GlyphAtlas.PageSize * GlyphAtlas.PageSize * 4 / 1048576} MiB), {atlas.Rasterised} rasterised, started over {atlas.Resets} times");
        _memory.Add(MemorySample.Take(_started < 0 ? 0 : _seconds, _counts()));
        string Fmt(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        output.WriteLine($"first frame: {Fmt(_firstFrame)} ms after the process started");
        stages.Report(output);
        var game = _times[Stretch.Game];
        if (game.Frames.Count > 0)
        {
            var (median, p99, max) = game.FrameFigures();
            output.WriteLine($"frames: {game.Frames.Count}, median {Fmt(median)} ms, p99 {Fmt(p99)} ms, max {Fmt(max)} ms");
            game.ReportPhases(output, Fmt);
            output.WriteLine($"allocated per frame: {_allocated / (double)game.Frames.Count:0} bytes; collections during the run: {_collections}");
            _log.Info($"bench: median {Fmt(median)} ms, p99 {Fmt(p99)} ms");
        }
        foreach (var (stretch, label) in new[] { (Stretch.FloorClear, "floor, clear only"), (Stretch.FloorPicture, "floor, one full-screen picture"), (Stretch.FloorCopy, "floor, one window-sized copy") })
        {
            var floor = _times[stretch];
            if (floor.Frames.Count > 0)
            {
                var (median, p99, max) = floor.FrameFigures();
                output.WriteLine($"{label}: {floor.Frames.Count} frames, median {Fmt(median)} ms, p99 {Fmt(p99)} ms, max {Fmt(max)} ms");
                floor.ReportPhases(output, Fmt);
            }
        }
        foreach (var sample in _memory)
        {
            output.WriteLine(sample.ToString());
        }
    }

    public void Dispose()
    {
        if (_picture is { } texture)
        {
            Raylib.UnloadTexture(texture);
        }
        if (_copy is { } copy)
        {
            Raylib.UnloadTexture(copy);
        }
    }

    /// <summary>A picture of the game area's size, sampled as the game's pictures are (mipmaps, trilinear).</summary>
    private static Texture2D MakePicture()
    {
        var image = Raylib.GenImageGradientLinear((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, 0, new RColor(143, 212, 127, 255), new RColor(30, 60, 140, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>A picture of the window's size, sampled as the kept frame is (no mipmaps, nearest texel).</summary>
    private static Texture2D MakeCopy(int width, int height)
    {
        var image = Raylib.GenImageGradientLinear(Math.Max(1, width), Math.Max(1, height), 0, new RColor(143, 212, 127, 255), new RColor(30, 60, 140, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>The frames of one stretch and their phases.</summary>
    private sealed class FrameTimes
    {
        public List<double> Frames { get; } = new(20000);

        public List<double>[] Phases { get; } = [new(20000), new(20000), new(20000)];

        public (double Median, double P99, double Max) FrameFigures()
        {
            var sorted = Frames.OrderBy(f => f).ToArray();
            return (Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1]);
        }

        public void ReportPhases(TextWriter output, Func<double, string> fmt)
        {
            for (int i = 0; i < Phases.Length; i++)
            {
                var p = Phases[i].OrderBy(v => v).ToArray();
                if (p.Length > 0)
                {
                    output.WriteLine($"  {PhaseNames[i]}: median {fmt(Percentile(p, 0.5))} ms, p99 {fmt(Percentile(p, 0.99))} ms");
                }
            }
        }

        private static double Percentile(double[] sorted, double q) =>
            q == 0.5 ? sorted[sorted.Length / 2] : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * q) - 1)];
    }
}
