namespace Rondavo.Platform;

/// <summary>
/// What the app running the game does at its places in a frame: the window reads the mouse and keys and
/// draws, the test host moves its clock. <see cref="GameHost.RunFrame"/> calls them in its one order; each is
/// optional.
/// </summary>
public abstract class FrameHooks
{
    /// <summary>Whether a scene asked for may be switched to now (the window waits for its pictures and the
    /// server's address before it builds the game scene).</summary>
    public virtual bool CanSwitch => true;

    /// <summary>Looks at the outside world before the frame (the window's state); true while the app is
    /// paused: no input and no step, the frame is still shown and its replies and stores handled.</summary>
    public virtual bool Prepare(Scene scene) => false;

    /// <summary>Hands the player's input to the scene.</summary>
    public virtual void Input(Scene scene)
    {
    }

    /// <summary>Just before the scene's step.</summary>
    public virtual void BeforeTick(Scene scene)
    {
    }

    /// <summary>The frame is drawn in the background (unfocused, at a lower frame rate): the rules take their
    /// foreground steps through <see cref="RuleSteps"/>, one after another.</summary>
    public virtual bool InBackground => false;

    /// <summary>How a background frame's time is cut into the rules' foreground steps; null: every frame is one
    /// step of its own length.</summary>
    public virtual RuleSteps? RuleSteps => null;

    /// <summary>Before each of the scene's steps: it lasts <paramref name="seconds"/> and lies
    /// <paramref name="lag"/> seconds behind the present (a background frame's earlier steps: the wall clock
    /// reads as it did when the step was due). The test host moves its clock on here.</summary>
    public virtual void BeforeStep(double seconds, double lag)
    {
    }

    /// <summary>Just after the scene's step (what plays the game from outside: scripts, the autoplayer).</summary>
    public virtual void AfterTick(Scene scene)
    {
    }

    /// <summary>Shows the frame (and plays its sounds).</summary>
    public virtual void Draw(Scene scene, bool paused)
    {
    }

    /// <summary>Hands the finished web requests back to the game, on its thread.</summary>
    public virtual void HandOverReplies()
    {
    }

    /// <summary>The time, in seconds, the stores measure their flush delay by.</summary>
    public abstract double StoreClock(Scene scene);

    /// <summary>After the frame (the window's own chores: notifications, memory, the frame's figures).</summary>
    public virtual void AfterFrame(Scene scene, bool paused)
    {
    }
}
