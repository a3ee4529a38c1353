namespace Rondavo.Platform;

/// <summary>
/// Splits the real time of a drawn frame into the steps the rules take, each one foreground frame long, with
/// what is left over carried to the next frame. A window drawn at a lower rate (unfocused, in the background)
/// steps its scene through these, so income, boosts, timers and laps come out exactly as in front: only the
/// drawing is slower. A frame that comes after a stall gives at most <see cref="MaxSteps"/> steps, as one
/// frame's game time is cut after a stall (<see cref="Scene.MaxFrameDelta"/>).
/// </summary>
public sealed class RuleSteps
{
    private double _carry;

    public RuleSteps(double stepSeconds)
    {
        if (!(stepSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(stepSeconds), "a step lasts a positive time");
        }
        StepSeconds = stepSeconds;
        MaxSteps = Math.Max(1, (int)Math.Ceiling(Scene.MaxFrameDelta / stepSeconds - 1e-9));
    }

    /// <summary>One foreground frame: 1/60 s in the window.</summary>
    public double StepSeconds { get; }

    /// <summary>Most steps one frame gives (a third of a second's worth).</summary>
    public int MaxSteps { get; }

    /// <summary>How many steps the next <paramref name="realDelta"/> seconds make.</summary>
    public int Take(double realDelta)
    {
        _carry += Math.Max(0.0, realDelta);
        // A hair of tolerance so 0.1 s at 1/60 s a step is 6 steps, not 5 and a carry of almost a step.
        int steps = (int)Math.Floor(_carry / StepSeconds + 1e-6);
        if (steps > MaxSteps)
        {
            steps = MaxSteps;
            _carry = 0;
            return steps;
        }
        _carry = Math.Max(0.0, _carry - steps * StepSeconds);
        return steps;
    }

    /// <summary>Hands back the time not yet stepped and starts again from nothing (the window came back to the
    /// front, where each frame is one step of its own length).</summary>
    public double Reset()
    {
        double carry = _carry;
        _carry = 0;
        return carry;
    }
}
