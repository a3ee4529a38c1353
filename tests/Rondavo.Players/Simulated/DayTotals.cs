namespace Rondavo.Players.Simulated;

/// <summary>One calendar day of play.</summary>
public sealed class DayTotals(int day)
{
    private readonly Dictionary<Flow, double> _coins = [];

    public int Day { get; } = day;

    public double ActiveSeconds { get; internal set; }

    /// <summary>The base earning rate of the road at the end of the day's last session.</summary>
    public double EndRate { get; internal set; }

    public int EndCarLevel { get; internal set; }

    public int EndPlayerLevel { get; internal set; }

    public double CoinsFrom(Flow flow) => _coins.GetValueOrDefault(flow);

    public double CoinsEarned => _coins.Values.Sum();

    internal void Add(Flow flow, double amount) => _coins[flow] = _coins.GetValueOrDefault(flow) + amount;
}
