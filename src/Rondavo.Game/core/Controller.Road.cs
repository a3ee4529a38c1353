using System.Collections;
using Rondavo.Content;
using Rondavo.Platform;
using Rondavo.Road;

namespace Rondavo.Core;

public sealed partial class Controller
{
    // Components of the road.
    public RunSlotManager slotManager = null!;
    public SpeedPanel speedPanel = null!;
    public Earning5X earning5X = null!;
    public OfflineEraning offEarning = null!;
    public ExchangeToken exchangeToken = null!;

    /// <summary>Longest the double-speed boost may run ahead of the clock.</summary>
    public const float MaxSpeedX2Seconds = 1800f;

    /// <summary>The speed factor of a lap (<paramref name="bSpeed"/> false), or only the double-speed part, 2 or
    /// 1 (true), which picks the engine sound. Also refreshes the speed badge.</summary>
    public float SpeedRatio(bool bSpeed)
    {
        float a = Manager.IsActive(ActionNames.SpeedX2) ? 2f : 1f;
        float total = a + (Manager.IsActive(ActionNames.Speed2xFor150s) ? 2f : 0f) + (Prefs.Get(PrefKeys.CarsSpeedTycoon, 1f) - 1f);
        txtSpeed.Value = NumberText.General(total) + RoadTexts.Times;
        if (a == 1f)
        {
            if (!audioSourceCore.IsPlaying)
            {
                audioSourceCore.Play();
            }
            audioSourceCoreFast.Stop();
        }
        objSpeed.SetActive(total != 1f);
        return bSpeed ? a : total;
    }

    /// <summary>The earning factor of a lap: the income upgrade plus 5 for each fivefold boost in force.
    /// Also refreshes the earning badge.</summary>
    public float EarningRatio()
    {
        float value = Prefs.Get(PrefKeys.IncomeLine, 1f)
            + (Manager.IsActive(ActionNames.Earning5xFor1m) ? 5f : 0f)
            + (Manager.IsActive(ActionNames.Earning5xFor1mSpecial) ? 5f : 0f);
        txtEarning.Value = NumberText.General(value) + RoadTexts.Times;
        objEarning.SetActive(value != 1f);
        return value;
    }

    /// <summary>Keeps the speed badge and the engine sound in line while a double-speed boost runs.</summary>
    public IEnumerator IESpeedRatio()
    {
        while (true)
        {
            yield return Wait.Seconds(2);
            if (SpeedRatio(true) <= 1f)
            {
                yield break;
            }
            if (!audioSourceCoreFast.IsPlaying)
            {
                audioSourceCore.Stop();
                audioSourceCoreFast.Play();
            }
        }
    }

    /// <summary>Keeps the earning badge in line while the factor is above 1, and once more after.</summary>
    public IEnumerator IEEarningRatio()
    {
        while (EarningRatio() > 1f)
        {
            yield return Wait.Seconds(2);
        }
        yield return Wait.Seconds(2);
        EarningRatio();
    }

    /// <summary>Restarts the speed panel's countdown from the stored end; an end more than 30 minutes ahead
    /// (a clock set back) is cut to 30 minutes.</summary>
    public void UpdateTimeSpeed2X()
    {
        double end = Manager.GetActionTime(ActionNames.SpeedX2);
        float t = (float)Math.Max(0.0, Math.Round(end - Manager.GetCurrentTime()));
        if (t > MaxSpeedX2Seconds)
        {
            Manager.SetActionTime(ActionNames.SpeedX2, end - (t - MaxSpeedX2Seconds));
            t = MaxSpeedX2Seconds;
        }
        speedPanel.lastRoutinenu?.Stop();
        speedPanel.lastRoutinenu = GameObject.StartSequence(IETimerSpeed2X(t));
    }

    /// <summary>The speed panel's countdown: once a second until the stored end is reached.</summary>
    public IEnumerator IETimerSpeed2X(float t)
    {
        while (true)
        {
            if (!(Manager.GetActionTime(ActionNames.SpeedX2) > Manager.GetCurrentTime()))
            {
                SpeedRatio(true);
                speedPanel.imgProgress.FillAmount = 0f;
                speedPanel.txtTimer.Value = SpeedButton.FormatTime(0);
                yield return null;
                yield break;
            }
            speedPanel.txtTimer.Value = SpeedButton.FormatTime(t);
            speedPanel.imgProgress.FillAmount = Math.Min(1f, t / MaxSpeedX2Seconds);
            yield return Wait.RealSeconds(1);
            t -= 1f;
        }
    }

    /// <summary>When the time away began: taken at the start and at each resume, before anything is written.</summary>
    private double _awaySince;

    /// <summary>The time away has been taken but not yet looked at by <see cref="CheckAndShowOfflineEarning"/>.</summary>
    private bool _awayPending;

    /// <summary>The moment the time away began, as the start or a resume finds it.</summary>
    internal double AwaySince => _awaySince;

    /// <summary>The game was left at its last pause or quit, or, when it was killed, at the last moment it was
    /// known to be playing: whichever came later. 0 when it was never left.</summary>
    private void TakeTimeAway()
    {
        _awaySince = Math.Max(Manager.GetActionTime(ActionNames.OfflineEarning), Manager.GetActionTime(ActionNames.LastPlaying));
        _awayPending = true;
    }

    /// <summary>Offers the income of the time away, when the app was left at least three minutes ago and cars
    /// were on the road. Each time away is looked at once: a second look before the next resume or start offers
    /// nothing, so time already paid is never paid again.</summary>
    public void CheckAndShowOfflineEarning()
    {
        double left = _awaySince;
        bool pending = _awayPending;
        _awayPending = false;
        if (!pending || left == 0)
        {
            return;
        }
        // Whole seconds; the small allowance keeps the clock's rounding from losing a second.
        double away = Math.Floor(Manager.GetCurrentTime() - left + 1e-3);
        if (away < 180 || !(slotManager.EarningPerSec > 0))
        {
            return;
        }
        offEarning.txtCoin = txtCoin;
        int seconds = (int)Math.Min(away, int.MaxValue);
        startPanels.Offer(offEarning.panel, () => offEarning.ShowEarning(seconds));
    }

    /// <summary>Closes the offline earnings panel after its closing animation.</summary>
    public void CloseOffEarning() => Close(offEarning.panel);

    /// <summary>The achievements re-evaluate after the road changed a counter.</summary>
    internal void AchievementCountersChanged() => OnAchievementCountersChanged();

    /// <summary>The offline panel's double button: the rewarded video shows, and its reward doubles the offer
    /// (<see cref="OfflineEraning.AnimValueChange"/>).</summary>
    internal void RequestOfflineDoubleVideo() => ShowOfflineDoubleVideo();

    /// <summary>The speed panel's video button: the rewarded video grants the double speed.</summary>
    internal void RequestSpeedVideo() => ShowSpeedVideo();

    partial void InitRunSlots() => slotManager.InitSlots();

    partial void StartBoostDisplays()
    {
        UpdateTimeSpeed2X();
        GameObject.StartSequence(IESpeedRatio());
        GameObject.StartSequence(IEEarningRatio());
    }

    partial void OfferOfflineEarning() => CheckAndShowOfflineEarning();

    partial void ReadEarningPerSec(ref double rate) => rate = slotManager.EarningPerSec;

    // Hooks for the video offers, filled in by that subsystem.
    partial void ShowOfflineDoubleVideo();
    partial void ShowSpeedVideo();
}
