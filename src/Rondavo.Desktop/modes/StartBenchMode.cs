namespace Rondavo.Desktop.Modes;

/// <summary>--bench-start: a player's start, measured. The run ends once the game scene has drawn its first
/// frame, and the start-up stages are printed after the game has closed.</summary>
internal sealed class StartBenchMode : RunMode
{
    public override void GameDrawn(WindowRun run) => run.StopAsked = true;

    public override void Closed(WindowRun run) => run.Stages.Report(Console.Out);
}
