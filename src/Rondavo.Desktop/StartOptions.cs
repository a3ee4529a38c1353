using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The options that change what the running game shows: --demo (a busy lot), --show (panels to look at) and
/// the steps of --tap, --key, --type, --hover, --drag and --wait. They wait for the game scene itself, past the splash and its cover, and hold the start panels back so that
/// nothing covers what was asked for; a game scene that starts again (after a cloud restore) gets the same.
/// </summary>
internal sealed class StartOptions(DesktopOptions options, ILog log, bool bench)
{
    private GameScene? _game;
    private bool _done;
    private bool _demoDone;
    private long _demoFrame;
    private long _scriptFrame = -1;
    private bool _scriptMayRun;
    private readonly List<(string Name, SceneObject? Panel, string Why)> _checks = [];

    private bool Demo => options.Demo || bench;

    /// <summary>Called every frame before the scene's step: a new game scene holds its start panels before
    /// its first step, in which they would offer themselves.</summary>
    public void Prepare(GameScene? game)
    {
        if (game == null || ReferenceEquals(game, _game))
        {
            return;
        }
        _game = game;
        _done = false;
        _demoDone = false;
        _scriptFrame = -1;
        _scriptMayRun = false;
        _checks.Clear();
        if (Demo || options.Show.Count > 0 || options.Steps.Count > 0)
        {
            game.Controller.startPanels.Hold();
        }
    }

    /// <summary>Called every frame after the scene's step.</summary>
    public void Frame(GameScene? game)
    {
        if (game == null || !ReferenceEquals(game, _game))
        {
            return;
        }
        var c = game.Controller;
        if (_scriptFrame >= 0 && game.Scene.FrameCount >= _scriptFrame)
        {
            _scriptFrame = -1;
            _scriptMayRun = true;
        }
        if (_checks.Count > 0)
        {
            foreach (var (name, panel, why) in _checks)
            {
                if (panel is not { ActiveInHierarchy: true })
                {
                    log.Warning($"--show {name}: it did not open ({why})");
                }
            }
            _checks.Clear();
        }
        if (_done || game.Scene.FrameCount < 2 || c.panelSplash.ActiveInHierarchy)
        {
            return;
        }
        if (Demo && !_demoDone)
        {
            _demoDone = true;
            _demoFrame = game.Scene.FrameCount;
            int cars = DemoLot.Fill(c, bench ? 16 : 0);
            log.Info($"demo: {cars} cars placed, {c.slotManager.numRun} on the road");
        }
        // Panels asked for with the demo open once its first car earns, so that they show the busy game's
        // figures (the offline offer is worth nothing with an empty road); a second at most.
        if (Demo && c.slotManager.EarningPerSec <= 0 && game.Scene.FrameCount - _demoFrame < 60)
        {
            return;
        }
        _done = true;
        foreach (string name in options.Show)
        {
            var panel = game.Scene.Canvas.FindDeep(name);
            if (PanelShow.Open(c, name, out string why))
            {
                _checks.Add((name, panel, why));
                continue;
            }
            if (panel == null)
            {
                log.Warning($"--show: no canvas object named '{name}'");
                continue;
            }
            // Not a panel the game opens by itself: shown as it stands.
            log.Info($"--show {name}: {why}; shown as it stands");
            panel.Show();
            panel.SetAsLastSibling();
        }
        // The steps begin a second later, once the panels shown have opened and the videos have loaded.
        _scriptFrame = options.Steps.Count > 0 ? game.Scene.FrameCount + 60 : -1;
    }

    /// <summary>The command line's steps may run: the game scene is up, the panels asked for are open and a
    /// second has passed; the steps run on from there, through a game scene that starts again.</summary>
    public bool ScriptMayRun => _scriptMayRun;
}
