namespace Rondavo.Platform;

/// <summary>What the game asks of the app that runs it, beyond single services.</summary>
public interface IAppLifecycle
{
    /// <summary>
    /// Ends the game scene and starts a fresh one on the same stores, so that every component reads the stored
    /// keys afresh (after a cloud restore has written them). The app does it between frames, as soon as the
    /// current frame's input or step is over; the old scene is not told to quit, so it saves nothing over
    /// what was just written.
    /// </summary>
    void RestartGame();

    /// <summary>Switches to the scene of that name (the splash asks for the game scene "Main"); the app does it
    /// between frames.</summary>
    void LoadScene(string sceneName);
}
