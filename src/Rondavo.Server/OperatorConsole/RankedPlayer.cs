using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>A leaderboard row: the rank and the player.</summary>
public sealed record RankedPlayer(int Rank, PlayerRecord Player);
