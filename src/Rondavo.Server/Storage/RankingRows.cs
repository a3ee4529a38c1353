namespace Rondavo.Server.Storage;

/// <summary>Every player's registration order and coins, sorted by coins (highest first), then by registration.</summary>
public sealed record RankingRows(long[] Seqs, double[] Coins);
