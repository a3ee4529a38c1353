namespace Rondavo.Server.Storage;

/// <summary>A leaderboard row as the players' list shows it.</summary>
public sealed record ListedPlayer(long Seq, int Id, string Name, double Coin, long CreatedMs, long UpdatedMs, int Hidden);
