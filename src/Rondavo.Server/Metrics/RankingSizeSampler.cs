using Rondavo.Server.Domain.Ranking;

namespace Rondavo.Server.Metrics;

/// <summary>Counts the ranking now and then for the metrics: a scrape must not wait for Redis, and the count must not
/// wait for (or start) a rebuild of the shared ranking.</summary>
internal sealed class RankingSizeSampler(IRanking ranking, ServerMetrics metrics) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(10));
        do
        {
            try
            {
                metrics.RankingSize = ranking is Storage.Redis.RedisRanking shared
                    ? await shared.PeekCountAsync()
                    : await ranking.CountAsync(stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Out of reach now: the last count stands until the next one.
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
