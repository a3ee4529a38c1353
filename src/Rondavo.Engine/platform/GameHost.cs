namespace Rondavo.Platform;

/// <summary>
/// Runs the game's scenes: one frame order for the window and the test host, the restarts the game asks for
/// (<see cref="IAppLifecycle.RestartGame"/>) and the switch to the scene a scene asks for
/// (<see cref="IAppLifecycle.LoadScene"/>). Which scenes there are is the game's: a host names the first one
/// (at the start and after a restart) and the scene of each name.
///
/// A frame (<see cref="RunFrame"/>), in order: a switch the scenes asked for; the outside world looked at
/// (<see cref="FrameHooks.Prepare"/>: paused or not); unless paused, the player's input, a switch that input
/// asked for, and the scene's step (<see cref="Scene.Tick"/>: starts, fixed steps with their triggers, frame
/// updates, timed sequences, tweens; in the background several of the rules' foreground steps,
/// <see cref="RuleSteps"/>, so the rules come out as in front); the frame shown; unless paused, what waits for the end of the frame; the
/// finished web requests handed back; the stores' flush. A restart ends the scene without telling it to quit
/// (quitting would save the lot over a restored one) and writes both stores before the first scene is built
/// again.
/// </summary>
public abstract class GameHost : IAppLifecycle
{
    private bool _restartAsked;
    private string? _sceneAsked;

    /// <summary>The scene stepped and shown (the splash, the game scene); null until the host has shown its first.</summary>
    public Scene CurrentScene { get; private set; } = null!;

    /// <summary>How many times the game restarted its scene.</summary>
    public int Restarts { get; private set; }

    public bool RestartAsked => _restartAsked;

    /// <summary>The scene a scene asked for and not yet switched to, if any.</summary>
    protected string? SceneAsked => _sceneAsked;

    /// <summary>Told of each phase of a frame as it is done (the frame-order test listens; nothing else).</summary>
    public event Action<FramePhase>? PhaseDone;

    /// <summary>Told when a frame begins, before its first phase.</summary>
    public event Action? FrameBegun;

    /// <summary>The scene the app starts with, and starts again with after a restart.</summary>
    protected abstract Scene FirstScene();

    /// <summary>What builds the scene of <paramref name="name"/>, or null when there is none. The scene that
    /// asked for it is unloaded before it is built.</summary>
    protected abstract Func<Scene>? SceneNamed(string name);

    /// <summary>Called as a restart begins, once the old scene has ended and the stores are written.</summary>
    protected virtual void OnRestart()
    {
    }

    /// <summary>Makes <paramref name="scene"/> the one stepped and shown.</summary>
    protected void Show(Scene scene) => CurrentScene = scene;

    public void RestartGame() => _restartAsked = true;

    public void LoadScene(string sceneName) => _sceneAsked = sceneName;

    /// <summary>Forgets a restart or switch asked for and not carried out (the app closed or started again).</summary>
    protected void ForgetAsked()
    {
        _restartAsked = false;
        _sceneAsked = null;
    }

    /// <summary>Carries out a restart or a scene switch the scenes asked for; true when the scene changed.</summary>
    public bool SwitchIfAsked()
    {
        if (CurrentScene == null)
        {
            return false;
        }
        if (_restartAsked)
        {
            ForgetAsked();
            var services = CurrentScene.Services;
            CurrentScene.Unload();
            services.Prefs.Save();
            services.PlainPrefs.Save();
            Restarts++;
            OnRestart();
            CurrentScene = FirstScene();
            return true;
        }
        if (_sceneAsked == null)
        {
            return false;
        }
        string asked = _sceneAsked;
        _sceneAsked = null;
        var build = SceneNamed(asked);
        if (build == null)
        {
            CurrentScene.Services.Log.Warning($"no scene named '{asked}'");
            return false;
        }
        CurrentScene.Unload();
        CurrentScene = build();
        return true;
    }

    /// <summary>One frame of <paramref name="delta"/> real seconds, in the host's order (see the class).</summary>
    public void RunFrame(double delta, FrameHooks hooks)
    {
        FrameBegun?.Invoke();
        SwitchIfAllowed(hooks);
        bool paused = hooks.Prepare(CurrentScene);
        if (!paused)
        {
            hooks.Input(CurrentScene);
            Done(FramePhase.Input);
            // A press that restored a cloud save restarts the game before the old scene steps again.
            SwitchIfAllowed(hooks);
            GameContext.Enter(CurrentScene);
            hooks.BeforeTick(CurrentScene);
            Step(delta, hooks);
            Done(FramePhase.Tick);
            hooks.AfterTick(CurrentScene);
        }
        hooks.Draw(CurrentScene, paused);
        Done(FramePhase.Draw);
        if (!paused)
        {
            CurrentScene.EndFrame();
            Done(FramePhase.EndFrame);
        }
        hooks.HandOverReplies();
        Done(FramePhase.Replies);
        double now = hooks.StoreClock(CurrentScene);
        CurrentScene.Services.Prefs.FlushIfDue(now);
        CurrentScene.Services.PlainPrefs.FlushIfDue(now);
        Done(FramePhase.Flush);
        hooks.AfterFrame(CurrentScene, paused);
    }

    /// <summary>The scene's step of the frame: one step of the frame's length, or in the background the rules'
    /// foreground steps, with what waits for the end of a frame run between them.</summary>
    private void Step(double delta, FrameHooks hooks)
    {
        var steps = hooks.RuleSteps;
        if (steps == null)
        {
            hooks.BeforeStep(delta, 0);
            CurrentScene.Tick(delta);
            return;
        }
        if (!hooks.InBackground)
        {
            // Back in front: what the background had not yet stepped goes with this frame.
            double seconds = delta + steps.Reset();
            hooks.BeforeStep(seconds, 0);
            CurrentScene.Tick(seconds);
            return;
        }
        int count = steps.Take(delta);
        for (int i = 0; i < count && !RestartAsked; i++)
        {
            if (i > 0)
            {
                CurrentScene.EndFrame();
            }
            hooks.BeforeStep(steps.StepSeconds, (count - 1 - i) * steps.StepSeconds);
            CurrentScene.Tick(steps.StepSeconds);
        }
    }

    private void SwitchIfAllowed(FrameHooks hooks)
    {
        if (hooks.CanSwitch && SwitchIfAsked())
        {
            Done(FramePhase.Switch);
        }
    }

    private void Done(FramePhase phase) => PhaseDone?.Invoke(phase);

    /// <summary>Closes the app: the scene is told, both stores are written at once, the scene ends.</summary>
    public virtual void Quit()
    {
        var scene = CurrentScene;
        scene.NotifyQuit();
        scene.Services.Prefs.Save();
        scene.Services.PlainPrefs.Save();
        scene.Unload();
        ForgetAsked();
    }
}
