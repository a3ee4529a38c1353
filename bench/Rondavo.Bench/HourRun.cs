using System.Diagnostics;
using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Bench;

/// <summary>Game time played headless with cars driving laps (the test host's loop: frame, fixed steps and
/// triggers, sequences, tweens, store flushes) on a finished-tutorial save, after a minute to settle.</summary>
public static class HourRun
{
    /// <summary>The wall time of the set-up (host, cars, the settling minute) and of the play, the play's wall
    /// time in equal pieces, and the coins paid as a share of what the shown base rate promised.</summary>
    public sealed record Result(double SetupMs, double WallMs, double[] PieceMs, double PaidShare);

    public static Result Play(int cars, double frame, double playSeconds, int pieces = 1)
    {
        long setupStart = Stopwatch.GetTimestamp();
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = frame });
        host.Prefs.Set(PrefKeys.HelpStep, 22);
        host.Prefs.Set(PrefKeys.NumOfSlot, cars - 2);
        host.Prefs.Set(PrefKeys.NumOfPlaces, Math.Max(4, cars - 2));
        host.Restart();
        var c = host.Controller;
        for (int i = 0; i < cars; i++)
        {
            c.SpawnACar(i % 20, c.parkingManager.places[i], false)!.StartDrive();
        }
        host.Wait(60);
        double setupMs = Stopwatch.GetElapsedTime(setupStart).TotalMilliseconds;
        double rate = c.slotManager.EarningPerSec;
        double coinsBefore = host.Prefs.Get(PrefKeys.Coin, 0.0);
        int frames = (int)Math.Round(playSeconds / frame);
        var pieceMs = new double[pieces];
        long start = Stopwatch.GetTimestamp();
        long pieceStart = start;
        int done = 0;
        for (int p = 0; p < pieces; p++)
        {
            int end = (int)((long)frames * (p + 1) / pieces);
            for (; done < end; done++)
            {
                host.Step();
            }
            long t = Stopwatch.GetTimestamp();
            pieceMs[p] = Stopwatch.GetElapsedTime(pieceStart, t).TotalMilliseconds;
            pieceStart = t;
        }
        double wallMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double paid = host.Prefs.Get(PrefKeys.Coin, 0.0) - coinsBefore;
        return new Result(setupMs, wallMs, pieceMs, paid / (rate * playSeconds));
    }
}
