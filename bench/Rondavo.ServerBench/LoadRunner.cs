using System.Diagnostics;

namespace Rondavo.ServerBench;

/// <summary>
/// Closed-loop load on loopback: a number of workers, each on its own keep-alive connection, send one
/// request after another for a fixed time; every request's latency is kept for the percentiles. With a
/// rate, the workers together send no more than that many requests a second (an open-loop pace).
/// </summary>
public sealed class LoadRunner(HttpClient http, int connections, TimeSpan duration, double? ratePerSecond = null)
{
    public Task<LoadResult> RunAsync(string name, Func<Random, HttpRequestMessage> request) =>
        RunAsync(name, (random, _) => request(random));

    /// <param name="request">Makes a request from the worker's random source and the worker's number.</param>
    public async Task<LoadResult> RunAsync(string name, Func<Random, int, HttpRequestMessage> request)
    {
        var latencies = new List<double>[connections];
        var failures = 0;
        var serverErrors = 0;
        var internalErrors = 0;
        long tickets = 0;
        var started = Stopwatch.GetTimestamp();
        var until = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            var random = new Random(worker * 7919 + name.Length);
            var mine = latencies[worker] = new List<double>(1 << 16);
            while (Stopwatch.GetTimestamp() < until)
            {
                if (ratePerSecond is double rate)
                {
                    var due = started + (long)(Interlocked.Increment(ref tickets) / rate * Stopwatch.Frequency);
                    var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                    if (due >= until)
                    {
                        break;
                    }
                    if (wait > TimeSpan.Zero)
                    {
                        await Task.Delay(wait);
                    }
                }
                using var message = request(random, worker);
                var t0 = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(message);
                await response.Content.ReadAsByteArrayAsync();
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failures);
                    if ((int)response.StatusCode >= 500)
                    {
                        Interlocked.Increment(ref serverErrors);
                    }
                    if ((int)response.StatusCode == 500)
                    {
                        Interlocked.Increment(ref internalErrors);
                    }
                }
            }
        })));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        var (p50, p99, max) = Percentiles.Of(all);
        return new LoadResult(name, all.Length, failures, serverErrors, internalErrors, seconds, p50, p99, max);
    }
}
