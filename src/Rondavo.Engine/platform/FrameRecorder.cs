namespace Rondavo.Platform;

/// <summary>
/// Writes down the phases of each frame a host runs, one line a frame ("Input Tick:Main Draw EndFrame Replies
/// Flush"; the step names the scene it stepped). The window keeps them with --frame-phases, and a test sets the
/// window's lines beside the test host's to see that both run one frame order.
/// </summary>
public sealed class FrameRecorder
{
    private readonly GameHost _host;
    private readonly List<string> _frames = [];
    private readonly List<string> _phases = [];

    public FrameRecorder(GameHost host)
    {
        _host = host;
        host.FrameBegun += Begin;
        host.PhaseDone += Done;
    }

    /// <summary>The frames recorded, the one under way included.</summary>
    public IReadOnlyList<string> Frames
    {
        get
        {
            var all = new List<string>(_frames);
            if (_phases.Count > 0)
            {
                all.Add(string.Join(' ', _phases));
            }
            return all;
        }
    }

    private void Begin()
    {
        if (_phases.Count > 0)
        {
            _frames.Add(string.Join(' ', _phases));
            _phases.Clear();
        }
    }

    private void Done(FramePhase phase) =>
        _phases.Add(phase == FramePhase.Tick ? $"{phase}:{_host.CurrentScene.Name}" : phase.ToString());
}
