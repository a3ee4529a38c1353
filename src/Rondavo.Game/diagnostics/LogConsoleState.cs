using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Rondavo.Platform;

namespace Rondavo.Diagnostics;

/// <summary>
/// What the log console keeps for a whole run of the app: the text, the switches and the one console.
/// A run is known by its app log, so every scene of the run shares one set, and games side by side in one
/// process (tests) keep theirs apart.
/// </summary>
internal sealed class LogConsoleState
{
    /// <summary>Messages heard while no console could take them (between scenes, or from a worker thread)
    /// wait here; beyond this many the oldest go, the text would drop them anyway.</summary>
    private const int MaxWaiting = 1000;

    private static readonly ConditionalWeakTable<ILog, LogConsoleState> States = new();

    public static LogConsoleState For(ILog log) => States.GetValue(log, static _ => new LogConsoleState());

    public string Text = "";
    public string Shown = "";
    public bool IsLock;
    public bool LogIsShowing;
    public int FontSize = LogManager.BaseFontSize;
    public float ZoomValue;
    public float Alpha = 0.2f;
    public bool IsInit;
    public bool SaveEnable;

    /// <summary>How serious the worst message since the toggle button was last white is (0 none).</summary>
    public int Severity;

    public LogManager? Instance;

    public readonly ConcurrentQueue<LogEntry> Waiting = new();

    /// <summary>The app-wide log listener; may be called from any thread.</summary>
    public void Hear(LogEntry entry)
    {
        Waiting.Enqueue(entry);
        while (Waiting.Count > MaxWaiting && Waiting.TryDequeue(out _))
        {
        }
        Instance?.TakeWaitingOnOwnThread();
    }
}
