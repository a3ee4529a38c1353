using System.Collections;
using Rondavo.Platform;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The cover runs when the scene was entered from the splash (the window); tests may go without.</summary>
    public bool splashCover;

    /// <summary>The cover's length in seconds.</summary>
    public const double SplashCoverSeconds = 5;

    partial void StartSplashCover()
    {
        if (splashCover)
        {
            GameObject.StartSequence(IESliderPanelSplash());
        }
    }

    /// <summary>
    /// Covers the game for its first 5 s of the device clock while it sets itself up, with the sound effects
    /// muted, then brings the tutorial into its saved step.
    /// </summary>
    public IEnumerator IESliderPanelSplash()
    {
        double end = Manager.GetCurrentTime() + SplashCoverSeconds;
        panelSplash.SetAsLastSibling();
        panelSplash.Show();
        while (end > Manager.GetCurrentTime())
        {
            settingPanel?.muteSfx.TransitionTo(1f);
            imgSliderSplash.FillAmount = (float)(1 - (end - Manager.GetCurrentTime()) / SplashCoverSeconds);
            yield return Wait.Seconds(0.1);
        }
        imgSliderSplash.FillAmount = 1f;
        if (Services.PlainPrefs.Get(PrefKeys.SfxMute, 1) == 1)
        {
            settingPanel?.unmuteSfx.TransitionTo(0.2f);
        }
        panelSplash.Hide();
        guideManager?.ResumeTutorial();
    }
}
