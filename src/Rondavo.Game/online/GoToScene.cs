using System.Collections;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Loads another scene after a short moment, so the splash is seen and drawn at least once.</summary>
public sealed class GoToScene : Behaviour
{
    /// <summary>The splash's loading bar (optional).</summary>
    public Image? progress;

    public SequenceHandle? loading;

    public void go(string scene) => loading = StartSequence(goToScene(scene));

    private IEnumerator goToScene(string scene)
    {
        yield return Wait.Seconds(0.5);
        yield return null;
        if (progress != null)
        {
            // The game scene is built in one go between two frames: the bar shows it done.
            progress.FillAmount = 1f;
        }
        Scene.Services.App.LoadScene(scene);
    }
}
