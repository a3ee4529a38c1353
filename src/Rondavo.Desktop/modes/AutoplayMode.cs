using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Desktop.Modes;

/// <summary>--autoplay SEED: the game plays by itself (<see cref="AutoPlayer"/>) from its second frame on, a
/// fresh player for a game scene that starts again; no splash, no pause. The kill harness runs the window so.</summary>
internal sealed class AutoplayMode(int seed) : RunMode
{
    private AutoPlayer? _player;

    public override bool ShowsSplash => false;

    public override bool MayPause => false;

    public override bool SkipsTutorial => true;

    public override void AfterTick(WindowRun run)
    {
        if (run.Game is not { } game || run.Scene.FrameCount < 2)
        {
            return;
        }
        if (_player == null || !ReferenceEquals(_player.Controller, game.Controller))
        {
            _player = StartAutoplay(game.Controller, seed, run.Log);
        }
        _player.Frame(run.Now);
    }

    /// <summary>The player that plays by itself: on an empty lot the demo's cars first. The harness that starts
    /// the window reads the moment play began from the standard output.</summary>
    private static AutoPlayer StartAutoplay(Controller controller, int seed, ILog log)
    {
        if (controller.parkingManager.places.All(p => p.IsEmpty()))
        {
            DemoLot.Fill(controller, 0, driving: 2, levels: 3);
        }
        log.Info("autoplay: playing");
        Console.Out.WriteLine(FormattableString.Invariant($"autoplay playing {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0:0.000}"));
        Console.Out.Flush();
        return new AutoPlayer(controller, new Random(seed));
    }
}
