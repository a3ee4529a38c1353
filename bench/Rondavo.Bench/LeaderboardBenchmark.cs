/*
 * Times opening the leaderboard panel on a headless test host, once for a reply of 100 rows and
 * once for 100,000. Board writes the reply before timing starts, and a handler on the host serves
 * it in place of a server. After each opening 30 steps are timed and the slowest kept, then the
 * panel is closed for the next run.
 */
using System.Diagnostics;
using System.Text;
using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Bench;

/// <summary>The frame in which a leaderboard reply arrives and the panel is built, for a reply of the
/// server's usual 100 rows and for one of 100,000.</summary>
public sealed class LeaderboardBenchmark : IBenchmark
{
    private const string Base = "http://127.0.0.1:5080/zentrova/Rondavo/";

    public string Name => "leaderboard";

    public string Description => "the longest frame of opening the leaderboard on a reply of 100 and of 100,000 rows";

    public void Run(TextWriter output, BenchArgs args)
    {
        foreach (int rows in (ReadOnlySpan<int>)[100, 100_000])
        {
            string reply = Board(rows);
            using var host = TestHost.Start();
            host.Prefs.Set(PrefKeys.UserId, 77);
            host.Http.Handler = r => r.Url switch
            {
                Base + "updateUser.php" => (200, "[{\"id\":77,\"username\":\"x\",\"coin\":1}]"),
                Base + "rankUser.php" => (200, reply),
                _ => (404, ""),
            };
            var board = host.Controller.usersScripts;
            var frames = new List<double>();
            for (int run = 0; run < 25; run++)
            {
                board.OpenPanel();
                double longest = 0;
                // Keeping the largest of 30 steps means the figure does not depend on which step
                // handles the reply; OpenPanel itself runs before the clock starts.
                for (int frame = 0; frame < 30; frame++)
                {
                    long start = Stopwatch.GetTimestamp();
                    host.Step();
                    longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                if (board.listRanking.Count == 0)
                {
                    throw new InvalidOperationException("the leaderboard did not open");
                }
                // The first runs warm up.
                if (run >= 5)
                {
                    frames.Add(longest);
                }
                board.ClosePanel();
                host.Step();
            }
            // Dropping 5 of 25 runs leaves 20 samples, so index 10 is the upper of the two middle
            // values.
            frames.Sort();
            output.WriteLine($"reply of {rows} rows ({reply.Length / 1024} KiB): {board.listRanking.Count} rows built; longest frame median {frames[frames.Count / 2]:0.00} ms, most {frames[^1]:0.00} ms");
        }
    }

    /// <summary>
    /// Returns rows + 1 objects, the first without a username. Coins fall by one per rank, down to
    /// 900,000 at rank 100,000.
    /// </summary>
    private static string Board(int rows)
    {
        var b = new StringBuilder("[{\"rank\":7,\"coin\":12345}");
        for (int k = 1; k <= rows; k++)
        {
            b.Append(",{\"rank\":").Append(k).Append(",\"username\":\"راننده ").Append(k).Append("\",\"coin\":").Append(1_000_000 - k).Append('}');
        }
        return b.Append(']').ToString();
    }
}
