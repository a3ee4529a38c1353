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
        long start = GC.GetAllocatedBytesForCurrentThread();
        var (median, p99, _) = Measure.Repeat(2_000, 20_000, host.Step);
        long plain = GC.GetAllocatedBytesForCurrentThread() - start;
        output.WriteLine($"full lot of {lot.places.Count} cars: median {median * 1000:0.0} us, p99 {p99 * 1000:0.0} us per frame, {plain / 22_000.0:0} bytes allocated per frame");

        // The window tells the scene where the mouse rests every frame; over a car the hover is measured twice
        // a frame (once when told, once after the step).
        var car = lot.places[5].GameObject.Children[^1];
        var point = host.Scene.Camera.WorldToCanvas(car.Position);
        void Frame()
        {
            host.Scene.PointerHover(point);
            host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        (median, p99, _) = Measure.Repeat(2_000, 20_000, Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"the same with the mouse resting on a car ({(car.Touch?.Hovered == true ? "hovered" : "not hovered")}): median {median * 1000:0.0} us, p99 {p99 * 1000:0.0} us per frame, {bytes / 22_000.0:0} bytes allocated per frame");
    }
}
