namespace Rondavo.Players.Simulated;

/// <summary>Progress at one moment.</summary>
public readonly record struct Sample(double Active, double Calendar, int CarLevel, int PlayerLevel, double Coins, double RatePerSecond, double Gems, double Tokens);
