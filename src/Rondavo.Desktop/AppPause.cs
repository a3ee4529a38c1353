using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The app's pause on a desktop: the window minimised, or the focus gone elsewhere after the window had
/// it (a window that never got the focus, as under a bare X server, keeps running). Pausing tells the
/// scene; while paused the game does not step, so its time stands still; on resume the scene's real time
/// moves on by the time away and the scene is told again.
/// </summary>
public sealed class AppPause
{
    private bool _hadFocus;
    private double _pausedAt;

    public bool Paused { get; private set; }

    /// <summary>Looks at the window once a frame; returns true when the pause state changed.</summary>
    public bool Update(Scene scene, bool focused, bool minimised, double now, bool allowed = true)
    {
        _hadFocus |= focused;
        bool want = allowed && (minimised || (_hadFocus && !focused));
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
