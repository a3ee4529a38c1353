namespace Rondavo.Server.Storage;

/// <summary>A leaderboard entry. <paramref name="Seq"/> is the registration order (ties rank by it);
/// <paramref name="Id"/> is the public user id the game keeps.</summary>
public sealed record PlayerRecord(long Seq, int Id, string Name, double Coin);
