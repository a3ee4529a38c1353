using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>The census of parked car levels, which runs shortly after every change of the lot, and the three
/// boost ladders it unlocks: three cars of a step's level in the lot at once let the player claim that step.</summary>
public sealed partial class ParkingManager
{
    /// <summary>Achievement counters that follow the most cars of one level ever parked at once.</summary>
    private static readonly (int Counter, int Level)[] CensusCounters =
        [(1, 5), (2, 7), (3, 11), (6, 15), (7, 25), (19, 38), (28, 50), (29, 67)];

    public TycoonLadder CarSpeedTycoonBoosts = null!;
    public TycoonLadder EarningOfflineTycoonBoosts = null!;
    public TycoonLadder ExchangeDeclineTycoonBoosts = null!;

    // The boost panel.
    public SceneObject panelTycoon = null!;
    public Button btnCarSpeed = null!, btnOfflineEarning = null!, btnExchangeDecline = null!;
    public TextLabel txtCarSpeed = null!, txtOfflineEarning = null!, txtExchangeDecline = null!;
    public Image imgCarSpeed = null!, imgCarOfflienEarn = null!, imgCarExchangeDecline = null!;
    public TextLabel txtLevelSpeed = null!, txtLevelOfflineEarn = null!, txtLevelExchangeDecline = null!;
    public TextLabel txtSpeedOld = null!, txtOfflineEarnOld = null!, txtExchangeDeclineOld = null!;
    public TextLabel txtSpeedNew = null!, txtOfflineEarnNew = null!, txtExchangeDeclineNew = null!;
    public Image imgPeykanSpeed = null!, imgPeykanOfflineEarn = null!, imgPeykanExchangeDecline = null!;
    public SceneObject lblNewSpeed = null!, lblNewOffline = null!, lblNewExchangeDecline = null!;

    public float[] incSpeed => CarSpeedTycoonBoosts.values;
    public float[] incEarn => EarningOfflineTycoonBoosts.values;
    public float[] rateDecline => ExchangeDeclineTycoonBoosts.values;

    /// <summary>The census is due whenever the lot has changed.</summary>
    protected override void FixedUpdate()
    {
        if (Prefs.Get(PrefKeys.CheckLevel, 0) == 0)
        {
            PrintLevelsCarsInPark();
        }
    }

    /// <summary>Schedules the census half a second from now.</summary>
    public void PrintLevelsCarsInPark()
    {
        Prefs.Set(PrefKeys.CheckLevel, 1);
        Later(0.5, RunCensus);
    }

    /// <summary>Number of cars of each level standing on the places (index = level − 1). Boxes do not count;
    /// a car out on the road still stands on its place and counts.</summary>
    public int[] CountCarsInPark()
    {
        var counts = new int[CarTables.Count];
        foreach (var place in places)
        {
            if (place.IsEmpty() || place.GetBox() != null)
            {
                continue;
            }
            var car = place.GetCar();
            if (car != null && car.level is >= 1 and <= CarTables.Count)
            {
                counts[car.level - 1]++;
            }
        }
        return counts;
    }

    public void OpenPanelTycoon()
    {
        PrintLevelsCarsInPark();
        foreach (var place in places)
        {
            place.GameObject.Hide();
        }
        panelTycoon.Show();
    }

    public void ClosePanelTycoon()
    {
        panelTycoon.Hide();
        foreach (var place in places)
        {
            place.GameObject.Show();
        }
    }

    public void CheckCarSpeedTycoon(int[] counts) => Refresh(SpeedRow, PrefKeys.CarSpeedTycoonLevel, counts);

    public void CheckOfflineEarningTycoon(int[] counts) => Refresh(OfflineRow, PrefKeys.OfflineEarnTycoonLevel, counts);

    public void CheckExchangeRateDecline(int[] counts) => Refresh(ExchangeRow, PrefKeys.ExchangeDeclineTycoonLevel, counts);

    public void GetGiftCarSpeed()
    {
        if (Claim(SpeedRow, PrefKeys.CarSpeedTycoonLevel, PrefKeys.CarsSpeedTycoon))
        {
            // The speed badge and engine sound follow the new multiplier at once.
            StartSequence(controller.IESpeedRatio());
        }
    }

    public void GetGiftOfflineEran() => Claim(OfflineRow, PrefKeys.OfflineEarnTycoonLevel, PrefKeys.OfflineEarnTycoonBoosts);

    public void GetGiftExchangeRateDecline() => Claim(ExchangeRow, PrefKeys.ExchangeDeclineTycoonLevel, PrefKeys.ExchangeDeclineTycoon);

    /// <summary>A ladder value as the panel writes it: percent gained for the multipliers ("12.5%"), percent
    /// taken off for the exchange ladder ("10%").</summary>
    public static string ValueText(float value, bool fraction)
    {
        if (fraction)
        {
            return NumberText.Int((int)MathF.Round(value * 100f)) + "%";
        }
        float percent = MathF.Round((value - 1f) * 1000f) / 10f;
        return NumberText.General(percent) + "%";
    }

    private void RunCensus()
    {
        btnCarSpeed.Interactable = false;
        btnOfflineEarning.Interactable = false;
        btnExchangeDecline.Interactable = false;
        var counts = CountCarsInPark();
        foreach (var (counter, level) in CensusCounters)
        {
            var key = PrefKeys.MainAchiv(counter);
            if (counts[level - 1] > Prefs.Get(key, 0))
            {
                Prefs.Set(key, counts[level - 1]);
            }
        }
        controller.RecheckAchievements();
        CheckCarSpeedTycoon(counts);
        CheckOfflineEarningTycoon(counts);
        CheckExchangeRateDecline(counts);
    }

    private void Refresh(LadderRow row, IntKey progress, int[] counts)
    {
        int t = Prefs.Get(progress, 0);
        var ladder = row.Ladder;
        bool fraction = row.Fraction;
        row.New.Hide();
        row.Title.Value = LotTexts.StepTitle + NumberText.Int(t + 1);
        if (t > TycoonLadder.Steps - 1)
        {
            row.Picture.Owner.Hide();
            row.Next.Owner!.Hide();
            row.Arrow.Owner.Hide();
            row.Claim.Owner.Hide();
            row.New.Hide();
            row.Progress.Owner!.Hide();
            row.Current.Value = NumberText.Percent(ValueText(ladder.values[TycoonLadder.Steps - 1], fraction));
            return;
        }
        t = Math.Max(t, 0);
        int level = ladder.level[t];
        int count = counts[level - 1];
        row.Picture.Sprite = controller.activeCar[level - 1];
        row.Progress.Value = NumberText.Int(Math.Min(count, 3)) + "/3";
        row.Current.Value = NumberText.Percent(t == 0 ? "0%" : ValueText(ladder.values[t - 1], fraction));
        row.Next.Value = NumberText.Percent("+" + ValueText(ladder.values[t], fraction));
        if (count >= 3)
        {
            row.Claim.Interactable = true;
            row.New.Show();
        }
    }

    /// <summary>Takes the next step of a ladder; false when the ladder is already complete.</summary>
    private bool Claim(LadderRow row, IntKey progress, FloatKey result)
    {
        row.Claim.Interactable = false;
        int t = Prefs.Get(progress, 0);
        if (t < 0 || t > TycoonLadder.Steps - 1)
        {
            return false;
        }
        Prefs.Set(result, row.Ladder.values[t]);
        Prefs.Set(progress, t + 1);
        PrintLevelsCarsInPark();
        return true;
    }

    private LadderRow SpeedRow => new(CarSpeedTycoonBoosts, false, btnCarSpeed, txtCarSpeed, imgCarSpeed, txtLevelSpeed, txtSpeedOld, txtSpeedNew, imgPeykanSpeed, lblNewSpeed);

    private LadderRow OfflineRow => new(EarningOfflineTycoonBoosts, false, btnOfflineEarning, txtOfflineEarning, imgCarOfflienEarn, txtLevelOfflineEarn, txtOfflineEarnOld, txtOfflineEarnNew, imgPeykanOfflineEarn, lblNewOffline);

    private LadderRow ExchangeRow => new(ExchangeDeclineTycoonBoosts, true, btnExchangeDecline, txtExchangeDecline, imgCarExchangeDecline, txtLevelExchangeDecline, txtExchangeDeclineOld, txtExchangeDeclineNew, imgPeykanExchangeDecline, lblNewExchangeDecline);

    private readonly record struct LadderRow(
        TycoonLadder Ladder, bool Fraction, Button Claim, TextLabel Title, Image Picture, TextLabel Progress,
        TextLabel Current, TextLabel Next, Image Arrow, SceneObject New);
}
