namespace Rondavo.Players.Simulated;

/// <summary>A moment of the simulated life: seconds of active play and of calendar time since the start.</summary>
public readonly record struct Milestone(double Active, double Calendar);
