namespace Rondavo.Server.Domain.Ranking;

/// <summary>One place of the ranking: the rank (1 = most coins), the player's registration number and coins.</summary>
public readonly record struct RankedEntry(int Rank, long Seq, double Coin);
