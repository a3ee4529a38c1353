namespace Rondavo.Content;

/// <summary>The three boost ladders earned by keeping cars of given levels in the lot.</summary>
public sealed class TycoonBoosts
{
    public required TycoonLadder CarSpeedTycoonBoosts { get; init; }

    public required TycoonLadder EarningOfflineTycoonBoosts { get; init; }

    public required TycoonLadder ExchangeDeclineTycoonBoosts { get; init; }
}
