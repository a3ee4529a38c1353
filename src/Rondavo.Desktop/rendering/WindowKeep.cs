using System.Runtime.InteropServices;
using Raylib_cs;
using Rondavo.Platform;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Whether the window's back buffer still holds the last frame handed over when the next one begins, so that
/// only what changed needs to go over (<see cref="FrameCache.Present"/>). The window's configuration does not
/// promise it (its swap method is "undefined"), but Mesa's software renderers on X copy the back buffer to the
/// window and keep it; on other renderers, where a swap may hand back an older buffer, the whole frame always
/// goes over. Even there it is checked, not trusted: once a second the whole frame goes over, and before it one
/// row of the back buffer (a different row each time) is read back and compared with the kept frame wherever
/// this frame drew nothing. Two checks that agree (ten frames apart at the start) turn the partial hand-over on;
/// one that differs turns it off for good.
/// </summary>
internal sealed partial class WindowKeep(ILog? log)
{
    /// <summary>Hand-overs between two whole ones (and checks).</summary>
    public const int CheckEvery = 60;

    private const int ProbeEvery = 10;

    private const int ChecksToTrust = 2;

    private enum State { Unknown, Probing, On, Off }

    private State _state;
    private int _since;
    private int _checks;
    private int _passes;
    private byte[] _window = [];
    private byte[] _kept = [];

    public bool On => _state == State.On;

    /// <summary>Which rows checks read (from the top), so that over time they cover the window.</summary>
    public static int CheckRow(int check, int height) => (int)((check * 389L + 17) % height);

    /// <summary>True when this hand-over may copy only the changed rectangles: the back buffer is trusted to hold
    /// the last frame, it <paramref name="holds"/> the kept frame (nothing else drew on it since) and not the
    /// whole frame changed. Reads the GL's state; call with the kept frame bound for reading.</summary>
    public bool Decide(bool holds, bool whole, uint keptFramebuffer, int width, int height, List<PixelRect> dirty)
    {
        if (_state == State.Unknown)
        {
            _state = SoftwareRenderer() ? State.Probing : State.Off;
        }
        if (_state == State.Off)
        {
            return false;
        }
        // Until trusted, the checks come sooner, so that the hand-over is cut down from the first seconds on.
        if (++_since < (_state == State.Probing ? ProbeEvery : CheckEvery))
        {
            return _state == State.On && holds && !whole;
        }
        _since = 0;
        if (!holds)
        {
            return false;
        }
        bool? same = SameOutside(CheckRow(_checks++, height), keptFramebuffer, width, height, dirty);
        if (same == false)
        {
            _state = State.Off;
            log?.Warning("the window's back buffer did not keep the last frame; the whole frame goes to the window every time");
        }
        else if (same == true && _state == State.Probing && ++_passes >= ChecksToTrust)
        {
            _state = State.On;
            log?.Info("the window's back buffer keeps the last frame: only what changed goes to the window");
        }
        return false;
    }

    /// <summary>Whether the back buffer's row <paramref name="row"/> (from the top) equals the kept frame's in the
    /// colour of every pixel outside the rectangles drawn again; null when the rectangles cover the whole row.</summary>
    private bool? SameOutside(int row, uint keptFramebuffer, int width, int height, List<PixelRect> dirty)
    {
        if (_window.Length != width * 4)
        {
            _window = new byte[width * 4];
            _kept = new byte[width * 4];
        }
        int glRow = height - 1 - row;
        Read(glRow, width, _kept);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Read(glRow, width, _window);
        Rlgl.BindFramebuffer(ReadFramebuffer, keptFramebuffer);
        return Compare(_window, _kept, row, dirty);
    }

    /// <summary>The comparison of two rows of RGBA pixels outside the rectangles (alpha left out: the window has none).</summary>
    internal static bool? Compare(ReadOnlySpan<byte> window, ReadOnlySpan<byte> kept, int row, List<PixelRect> dirty)
    {
        int width = window.Length / 4, compared = 0;
        for (int x = 0; x < width; x++)
        {
            bool redrawn = false;
            foreach (var r in dirty)
            {
                if (x >= r.X0 && x < r.X1 && row >= r.Y0 && row < r.Y1)
                {
                    redrawn = true;
                    break;
                }
            }
            if (redrawn)
            {
                continue;
            }
            int i = x * 4;
            if (window[i] != kept[i] || window[i + 1] != kept[i + 1] || window[i + 2] != kept[i + 2])
            {
                return false;
            }
            compared++;
        }
        return compared > 0 ? true : null;
    }

    private static unsafe void Read(int glRow, int width, byte[] into)
    {
        fixed (byte* p = into)
        {
            ReadPixels(0, glRow, width, 1, Rgba, UnsignedByte, p);
        }
    }

    /// <summary>Mesa's software rasterisers, on Linux (on X a swap copies the back buffer to the window; elsewhere
    /// the checks decide).</summary>
    private static bool SoftwareRenderer()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            string renderer = Marshal.PtrToStringUTF8(GetString(RendererName)) ?? "";
            return renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const uint ReadFramebuffer = 0x8CA8, RendererName = 0x1F01, Rgba = 0x1908, UnsignedByte = 0x1401;

    // The binding has neither; the GL library exports both (they go to the current context).
    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);
}
