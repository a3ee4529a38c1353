using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The app's pause on a desktop: the window minimised (or hidden). Pausing tells the scene; while paused the
/// game does not step, so its time stands still; on resume the scene's real time moves on by the time away and
/// the scene is told again. Losing the focus is no pause: the window stays in view beside others and runs on,
/// drawn at the background frame rate (<see cref="Background"/>: the focus went elsewhere after the window had
/// it; a window that never got the focus, as under a bare X server, counts as in front).
/// </summary>
public sealed class AppPause
{
    private bool _hadFocus;
    private double _pausedAt;

    public bool Paused { get; private set; }

    /// <summary>Unfocused but visible, after having had the focus: drawn at the background frame rate.</summary>
    public bool Background { get; private set; }

    /// <summary>Looks at the window once a frame; returns true when the pause state changed.</summary>
    public bool Update(Scene scene, bool focused, bool minimised, double now, bool allowed = true)
    {
        _hadFocus |= focused;
        Background = allowed && !minimised && _hadFocus && !focused;
        bool want = allowed && minimised;
        if (want == Paused)
        {
            return false;
        }
        Paused = want;
        GameContext.Enter(scene);
        if (Paused)
        {
            _pausedAt = now;
            scene.NotifyPause(true);
        }
        else
        {
            scene.AddPausedTime(Math.Max(0, now - _pausedAt));
            scene.NotifyPause(false);
        }
        return true;
    }
}
