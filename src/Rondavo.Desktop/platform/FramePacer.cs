using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Paces the window's frames without spinning: the thread sleeps until the next frame is due. In front a frame
/// is due 1/60 s after the last one; unfocused the window is drawn at the background frame rate, and minimised
/// not at all. Those longer waits are cut into short slices with the window's events read between them, so a
/// focus that comes back, a click, a close or a restored window is answered at once, and a quit signal
/// (<see cref="Wake"/>) ends any wait at once.
/// </summary>
internal sealed partial class FramePacer : IDisposable
{
    /// <summary>How often the window's events are read while it waits unfocused: twice a foreground frame, so
    /// the first frame after the focus comes back is drawn within one frame's time.</summary>
    public const double BackgroundSlice = 1.0 / 120;

    /// <summary>How often the window's events are read while it is minimised (a restored window is drawn
    /// within this).</summary>
    public const double MinimisedSlice = 0.05;

    private readonly ManualResetEventSlim _wake = new(false, spinCount: 0);
    private long _next;
    private long _period;

    /// <summary>Ends the current wait and every later one (the app is quitting).</summary>
    public void Wake() => _wake.Set();

    /// <summary>Waits for the next frame of a window drawn <paramref name="framesPerSecond"/> a second (0: no
    /// limit). With a <paramref name="slice"/> (seconds) the wait reads the window's events that often and ends
    /// early when the window's state changes or the player acts on it; the frame after such an early end is due
    /// at once. True when the wait ended early.</summary>
    public bool Wait(double framesPerSecond, double slice = 0)
    {
        long now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            _period = 0;
            _next = now;
            return false;
        }
        long period = (long)(Stopwatch.Frequency / framesPerSecond);
        if (period != _period)
        {
            // A new rate (the focus went or came): counted from this frame on.
            _period = period;
            _next = now;
        }
        _next += period;
        if (_next <= now)
        {
            // Behind (a long frame): the next one starts at once, without a burst to catch up.
            _next = now;
            return false;
        }
        if (slice <= 0)
        {
            SleepUntil(_next);
            return false;
        }
        bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized();
        long sliceTicks = (long)(Stopwatch.Frequency * slice);
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            long left = _next - now;
            if (left <= 0)
            {
                return false;
            }
            long wait = Math.Min(left, sliceTicks);
            if (wait * 1000 < Stopwatch.Frequency * 2)
            {
                // The event waits in whole milliseconds; the last one or two go to the exact sleep.
                SleepUntil(now + wait);
            }
            else if (_wake.Wait((int)(wait * 1000 / Stopwatch.Frequency)))
            {
                return true;
            }
            Raylib.PollInputEvents();
            if (Raylib.IsWindowFocused() != focused || Raylib.IsWindowMinimized() != minimised || Raylib.WindowShouldClose() || Acted())
            {
                _next = Stopwatch.GetTimestamp();
                return true;
            }
        }
    }

    /// <summary>A press or a turn of the wheel on the window (read after each slice, so none is missed).</summary>
    private static bool Acted()
    {
        for (int b = 0; b <= (int)MouseButton.Back; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b) || Raylib.IsMouseButtonReleased((MouseButton)b))
            {
                return true;
            }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        return wheel.X != 0 || wheel.Y != 0;
    }

    /// <summary>Sleeps until <paramref name="due"/> (a <see cref="Stopwatch"/> timestamp), or until woken.</summary>
    private void SleepUntil(long due)
    {
        long left = due - Stopwatch.GetTimestamp();
        if (left <= 0 || _wake.IsSet)
        {
            return;
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // To the microsecond: a millisecond sleep would start frames up to 1 ms early or late.
            long ns = left * 1_000_000_000 / Stopwatch.Frequency;
            var span = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            NanoSleep(ref span, IntPtr.Zero);
            return;
        }
        Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }

    public void Dispose() => _wake.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(ref TimeSpec duration, IntPtr remaining);
}
