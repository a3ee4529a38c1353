using System.Diagnostics;

namespace Rondavo.ServerBench;

/// <summary>
/// Closed-loop load on loopback: a number of workers, each on its own keep-alive connection, send one
/// request after another for a fixed time; every request's latency is kept for the percentiles.
/// </summary>
public sealed class LoadRunner(HttpClient http, int connections, TimeSpan duration)
{
    public async Task<LoadResult> RunAsync(string name, Func<Random, HttpRequestMessage> request)
    {
        var latencies = new List<double>[connections];
        var failures = 0;
        var started = Stopwatch.GetTimestamp();
        var until = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            var random = new Random(worker * 7919 + name.Length);
            var mine = latencies[worker] = new List<double>(1 << 16);
            while (Stopwatch.GetTimestamp() < until)
            {
                using var message = request(random);
                var t0 = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(message);
                await response.Content.ReadAsByteArrayAsync();
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        double At(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)Math.Ceiling(all.Length * q) - 1)];
        return new LoadResult(name, all.Length, failures, seconds, At(0.50), At(0.99), all.Length == 0 ? double.NaN : all[^1]);
    }
}
