namespace Rondavo.Server.Domain.Ranking;

/// <summary>A player's place and the leading places, read from one state of the ranking, so the player's own
/// row in <see cref="Top"/> (if they are among the leaders) is at <see cref="Rank"/> with <see cref="Coin"/>.</summary>
public sealed record RankingView(int Rank, double Coin, IReadOnlyList<RankedEntry> Top);
