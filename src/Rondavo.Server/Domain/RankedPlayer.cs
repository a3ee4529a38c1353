using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>A row of the leaderboard: the place and the player in it, with the coins the ranking holds.</summary>
public sealed record RankedPlayer(int Rank, PlayerRecord Player);
