namespace Rondavo.Server.Storage;

/// <summary>A row held back for review, with the leaderboard row's name and coins now.</summary>
public sealed record ReviewRow(ReviewRecord Review, string Name, double Coin);
