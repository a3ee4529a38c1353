namespace Rondavo.Server.Storage;

/// <summary>A cloud save account as the players' list shows it: the facts of its save and the leaderboard id the save
/// names, if any.</summary>
public sealed record ListedAccount(
    long Id, long? PlayerId, string? Name, int? Level, int? Car, double CoinTotal, long CreatedMs, long SavedMs, bool Blocked);
