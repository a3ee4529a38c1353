namespace Rondavo.Server.Storage;

/// <summary>What a cloud save shows at a glance, kept beside it for lists, sorting and search: the player's name,
/// level, highest car level and lifetime coins (null where the save does not say).</summary>
public sealed record SaveFacts(string? Name, int? Level, int? Car, double? CoinTotal)
{
    public static readonly SaveFacts None = new(null, null, null, null);
}
