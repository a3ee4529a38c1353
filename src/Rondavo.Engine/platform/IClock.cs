namespace Rondavo.Platform;

/// <summary>The device's wall clock, in local time.</summary>
public interface IClock
{
    DateTime Now { get; }
}
