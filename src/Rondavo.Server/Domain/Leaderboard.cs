using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>What a leaderboard request shows: the player's own entry and rank, and the leading players, all
/// from one state of the ranking (the coins are the ranking's).</summary>
public sealed record Leaderboard(PlayerRecord Me, int Rank, IReadOnlyList<PlayerRecord> Top);
