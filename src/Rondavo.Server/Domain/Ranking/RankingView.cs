namespace Rondavo.Server.Domain.Ranking;

/// <summary>
/// A player's place and the leading places, read from one state of the ranking, so the player's own row in the
/// leading places (if they are among them) is at <see cref="Rank"/> with <see cref="Coin"/>.
/// <see cref="TopVersion"/> names the state of the leading places: it changes with every write that touches
/// them. <see cref="Top"/> is null when the caller already holds the leading places of that version.
/// </summary>
public sealed record RankingView(int Rank, double Coin, string TopVersion, IReadOnlyList<RankedEntry>? Top);
