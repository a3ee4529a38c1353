using Rondavo.Server.Domain.Ranking;

namespace Rondavo.Server.Metrics;

/// <summary>Counts the ranking now and then for the metrics: a scrape must not wait for Redis.</summary>
internal sealed class RankingSizeSampler(IRanking ranking, ServerMetrics metrics) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(10));
        do
        {
            try
            {
                metrics.RankingSize = await ranking.CountAsync(stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Out of reach now: the last count stands until the next one.
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
