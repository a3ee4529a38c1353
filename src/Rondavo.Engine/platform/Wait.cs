namespace Rondavo.Platform;

/// <summary>What a timed sequence yields to pause itself.</summary>
public abstract class Wait
{
    /// <summary>Resume at the next frame (yielding null does the same).</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume after the current frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(double seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Seconds of real time: these keep counting while the app is paused.</summary>
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, real: true);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class FrameWait : Wait;

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(double seconds, bool real) : Wait
    {
        public double Duration { get; } = seconds;
        public bool Real { get; } = real;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}

/// <summary>Something a sequence can wait for, such as a web request.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
