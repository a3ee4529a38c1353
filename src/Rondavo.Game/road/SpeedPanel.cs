using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>The panel where the double-speed boost is bought with gems: 150 s a purchase, at most 1800 s ahead.
/// The component stays active while its panel opens and closes, so what it starts outlives the panel.</summary>
public sealed class SpeedPanel : Behaviour
{
    public Controller controller = null!;

    /// <summary>The panel itself (the modal the player sees).</summary>
    public SceneObject panel = null!;

    public TextLabel txtTimer = null!;
    public Image imgProgress = null!;

    /// <summary>Gem price of one purchase.</summary>
    public int COST = 3;

    /// <summary>Kept with the panel's settings; a purchase always adds <see cref="SecondsPerPurchase"/>.</summary>
    public int BUY_TIME = 150;

    /// <summary>The running countdown.</summary>
    public SequenceHandle? lastRoutinenu;

    public const float SecondsPerPurchase = 150f;

    public void OpenPanel() => panel.Show();

    public void ClosePanel() => controller.Close(panel);

    /// <summary>The buy button.</summary>
    public void BuySpeedX2WithGem()
    {
        var prefs = Scene.Services.Prefs;
        if (prefs.Get(PrefKeys.Gem, 0.0) < COST)
        {
            controller.ShowNoGem();
            return;
        }
        TopUpSpeedX2();
        prefs.Set(PrefKeys.Gem, prefs.Get(PrefKeys.Gem, 0.0) - COST);
        controller.SetText();
        controller.UpdateTimeSpeed2X();
        StartSequence(controller.IESpeedRatio());
    }

    /// <summary>Adds 150 s to the double speed, never more than 1800 s ahead of the clock. The rewarded
    /// video grants the same.</summary>
    public static void TopUpSpeedX2()
    {
        double now = Manager.GetCurrentTime();
        float remaining = (float)Math.Max(0.0, Manager.GetActionTime(ActionNames.SpeedX2) - now);
        float add = MathF.Round(MathF.Min(remaining + SecondsPerPurchase, Controller.MaxSpeedX2Seconds));
        Manager.SetActionTime(ActionNames.SpeedX2, now + add);
    }
}
