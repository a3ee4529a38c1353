using System.Collections;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>The coin rain over the road while a fivefold-earning boost is in force.</summary>
public sealed class Earning5X : Behaviour
{
    public SceneObject coinRainParticle = null!;

    protected override void Start() => check();

    /// <summary>Shows the rain while either boost runs and looks again when the later one ends.</summary>
    public void check()
    {
        double a = Manager.GetActionTime(ActionNames.Earning5xFor1m);
        double b = Manager.GetActionTime(ActionNames.Earning5xFor1mSpecial);
        double now = Manager.GetCurrentTime();
        if (!(now < a) && !(now < b))
        {
            coinRainParticle.Hide();
            return;
        }
        coinRainParticle.Show();
        StartSequence(CheckAfter(Math.Max(a, b) - now));
    }

    private IEnumerator CheckAfter(double seconds)
    {
        // Real seconds: the boosts end by the clock, also while the app was away.
        yield return Wait.RealSeconds(seconds);
        check();
    }
}
