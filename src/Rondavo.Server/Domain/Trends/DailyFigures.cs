namespace Rondavo.Server.Domain.Trends;

/// <summary>Each figure's count for each day that has one (days without any count are absent).</summary>
public sealed record DailyFigures(IReadOnlyDictionary<(int Day, string Figure), long> Counts)
{
    public long Of(int day, string figure) => Counts.TryGetValue((day, figure), out var n) ? n : 0;
}
