using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>
/// The offer of the income earned while the app was away: the base rate of the cars on the road for at most
/// six hours, with the parked-car offline boost and a fixed bonus share. The player collects it, doubles it
/// with a video or triples it for 5 gems. The component stays active; <see cref="panel"/> opens and closes.
/// </summary>
public sealed class OfflineEraning : Behaviour
{
    /// <summary>Longest time away that earns.</summary>
    public const int MaxSeconds = 21600;

    public const int TripleCost = 5;

    public Controller controller = null!;
    public SceneObject panel = null!;
    public TrimNumberText valueTxt = null!;

    /// <summary>The wallet coin text to refresh after collecting; set by the controller before each offer.</summary>
    public TrimNumberText txtCoin = null!;

    public Button btnDouble = null!;
    public Button btnThird = null!;
    public Animator animPanel = null!;
    public Animator CoinAnimator = null!;

    /// <summary>The amount on offer.</summary>
    public double value;

    // An offer pays once, however its buttons are pressed while the panel closes.
    private bool _collected = true;

    private PrefStore Prefs => Scene.Services.Prefs;

    /// <summary>Offers the income of <paramref name="time"/> seconds away, once the tutorial is done.</summary>
    public void ShowEarning(int time)
    {
        if (Prefs.Get(PrefKeys.HelpStep, 0) != 22)
        {
            return;
        }
        btnDouble.Interactable = true;
        btnThird.Interactable = true;
        float share = Prefs.Get(PrefKeys.OfflineEarnTycoonBoosts, 1f) + 0.2f;
        value = controller.slotManager.EarningPerSec * Math.Min(time, MaxSeconds) * share;
        valueTxt.SetAmount(value);
        if (value > 0)
        {
            _collected = false;
            panel.SetAsLastSibling();
            panel.Show();
        }
    }

    /// <summary>The collect button; also the last step of doubling and tripling.</summary>
    public void ClaimClick()
    {
        if (_collected)
        {
            return;
        }
        _collected = true;
        double total = Prefs.Add(PrefKeys.OfflineEarn, value, 0.0);
        if (total > 1e18)
        {
            Prefs.Set(PrefKeys.MainAchiv(23), 1);
            if (total > 2e21)
            {
                Prefs.Set(PrefKeys.MainAchiv(24), 1);
                if (total > 3e24)
                {
                    Prefs.Set(PrefKeys.MainAchiv(25), 1);
                }
            }
            controller.AchievementCountersChanged();
        }
        Prefs.Add(PrefKeys.CoinTotal, value, 0.0);
        double coin = Prefs.Add(PrefKeys.Coin, value, 5000.0);
        txtCoin.SetAmount(coin);
        controller.CloseOffEarning();
        controller.SetText();
        CoinAnimator.Play("earn");
    }

    /// <summary>The triple button: 5 gems for three times the offer.</summary>
    public void ThirdClick()
    {
        if (_collected)
        {
            return;
        }
        if (Prefs.Get(PrefKeys.Gem, 0.0) < TripleCost)
        {
            controller.ShowNoGem();
            return;
        }
        btnDouble.Interactable = false;
        btnThird.Interactable = false;
        Prefs.Set(PrefKeys.Gem, Prefs.Get(PrefKeys.Gem, 0.0) - TripleCost);
        controller.SetText();
        AnimValueChange(false);
        animPanel.Play("Close");
        controller.Close(panel);
    }

    /// <summary>Multiplies the offer by 2 (<paramref name="doubleCoin"/>, the video reward) or 3 and collects it.</summary>
    public void AnimValueChange(bool doubleCoin)
    {
        if (_collected)
        {
            return;
        }
        value *= doubleCoin ? 2 : 3;
        valueTxt.SetAmount(value);
        ClaimClick();
    }
}
