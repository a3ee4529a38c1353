using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Bench;

/// <summary>One frame of the game loop with every place of the largest lot occupied.</summary>
public sealed class TickBenchmark : IBenchmark
{
    public string Name => "tick";

    public string Description => "one loop tick (a 60 Hz frame) with a full lot";

    public void Run(TextWriter output, BenchArgs args)
    {
        using var host = TestHost.Start();
        var lot = host.Controller.parkingManager;
        while (lot.places.Count < 16)
        {
            lot.SpawnNewPlace();
        }
        lot.UpdatePlacePosition();
        for (int i = 0; i < lot.places.Count; i++)
        {
            host.Controller.SpawnACar(i % 20, lot.places[i], false);
        }
        host.Wait(2);
        var (median, p99, _) = Measure.Repeat(2_000, 20_000, host.Step);
        output.WriteLine($"full lot of {lot.places.Count} cars: median {median * 1000:0.0} us, p99 {p99 * 1000:0.0} us per frame");
    }
}
