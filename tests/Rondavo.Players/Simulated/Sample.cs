namespace Rondavo.Players.Simulated;

/// <summary>Progress at one moment; <paramref name="CoinTotal"/> is the lifetime total the leaderboard is sent.</summary>
public readonly record struct Sample(double Active, double Calendar, int CarLevel, int PlayerLevel, double Coins, double RatePerSecond, double Gems, double Tokens, double CoinTotal = 0);
