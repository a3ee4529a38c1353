using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The wall clock as the rules see it. A background frame steps the rules several times in a row (one
/// foreground frame each); during the earlier steps the clock reads as it did when that step was due, so an
/// effect that ends at a set time ends at the same step as in front.
/// </summary>
public sealed class FrameClock : IClock
{
    /// <summary>How far the step being run lies behind the present.</summary>
    public TimeSpan Lag { get; set; }

    public DateTime Now => DateTime.Now - Lag;
}
