/*
 * Watches for a hung case from a background thread that starts with the object. Begin stores a
 * start time, End sets it back to 0, which means idle, and the thread compares it with the limit
 * once a second.
 */
namespace Rondavo.ReplyFuzz;

/// <summary>Ends the run when one case takes too long: the game hung on a reply.</summary>
public sealed class Watchdog
{
    private readonly Thread _thread;
    private readonly TimeSpan _limit;
    private long _startedTicks;
    private string _what = "";
    private volatile bool _stopped;

    public Watchdog(TimeSpan limit)
    {
        _limit = limit;
        _thread = new Thread(Watch) { IsBackground = true, Name = "watchdog" };
        _thread.Start();
    }

    public void Begin(string target, string reply)
    {
        // Written before the start time, so that the thread, once it sees the new time, also finds
        // the matching text.
        _what = target + ": " + (reply.Length <= 300 ? reply : reply[..300] + "…");
        Interlocked.Exchange(ref _startedTicks, Environment.TickCount64);
    }

    public void End() => Interlocked.Exchange(ref _startedTicks, 0);

    public void Stop() => _stopped = true;

    private void Watch()
    {
        while (!_stopped)
        {
            Thread.Sleep(1000);
            long started = Interlocked.Read(ref _startedTicks);
            if (started != 0 && Environment.TickCount64 - started > _limit.TotalMilliseconds)
            {
                Console.WriteLine($"HANG: a case ran for more than {_limit.TotalSeconds} s: {_what}");
                // Ends the whole process, since the hung thread cannot be asked to return.
                Environment.Exit(3);
            }
        }
    }
}
