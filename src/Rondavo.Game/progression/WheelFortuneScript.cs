using System.Collections;
using System.Globalization;
using Rondavo.Ads;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The wheel of fortune. A spin costs 5 gems, or is free after a video; up to three free spins, each coming
/// back 8 hours after the one before it is due (three recovery times kept on the device and compared with the
/// server's clock). The prize is drawn first; the wheel then turns 3 to 5 whole circles and stops on it.
/// The component lives on an always-shown holder, so spins and countdowns go on while its panel is closed.
/// </summary>
public sealed class WheelFortuneScript : Behaviour
{
    public const int GemCost = 5;
    public const int MaxFreeSpins = 3;

    /// <summary>How long a used free spin takes to come back, after the one before it.</summary>
    public static readonly TimeSpan Recovery = TimeSpan.FromHours(8);

    /// <summary>A recovery time long past: the spin is there.</summary>
    public const string DefaultTime = "1992,11,30,00,00,00";

    private static readonly DateTime LongPast = new(1992, 11, 30, 0, 0, 0);

    // Prize numbers.
    public const int Gems = 0;
    public const int Earning5x = 1;
    public const int Speed2x = 2;
    public const int Boxes = 3;
    public const int Income = 4;

    /// <summary>Seconds of current income the income prize pays.</summary>
    public const double IncomeSeconds = 4 * 60 * 60;

    /// <summary>Stop angle in degrees of each prize.</summary>
    public IReadOnlyList<float> maxRotaiton = [];

    /// <summary>Elapsed share of a spin to share of its angle; a spin picks one at random.</summary>
    public IReadOnlyList<EasingCurve> animationCurves = [];

    /// <summary>Seconds of the current spin.</summary>
    public int randomTime;

    /// <summary>The prize drawn for the current spin.</summary>
    public int itemNumber;

    public bool spinning;

    public SceneObject panel = null!;
    public SceneObject goWheel = null!;
    public Button btnWheelVideo = null!;
    public Button btnWheelGem = null!;
    public TextLabel txtNumVideoWheel = null!;
    public TextLabel txtTimeRemain = null!;
    public SceneObject objTimeVideo = null!;
    public SceneObject lblFree = null!;
    public AudioSource audioWheel = null!;
    public AudioSource audioGift = null!;

    /// <summary>The running free-spin countdown.</summary>
    public SequenceHandle? lastRoutine;

    public VideoAds videoAds = null!;

    /// <summary>Asks for the current date and time (the server's, or the device's when the server cannot be
    /// reached): a sequence that calls back once with it (<see cref="GetDateTime.IEGetDateTime"/>).</summary>
    public Func<Action<DateTime>, IEnumerator> requestTime = null!;

    private Controller controller => videoAds.controller;

    private PrefStore Prefs => Scene.Services.Prefs;

    private int VideoWheel => Prefs.Get(PrefKeys.VideoWheel, MaxFreeSpins);

    protected override void Start()
    {
        ShowFreeSpins();
        checkTimeWheel();
    }

    /// <summary>The wheel's feature button.</summary>
    public void OpenPanel()
    {
        ShowFreeSpins();
        panel.SetAsLastSibling();
        panel.Show();
    }

    public void ClosePanel() => panel.Hide();

    /// <summary>The gem spin.</summary>
    public void BtnWheelWithGem()
    {
        double gems = Prefs.Get(PrefKeys.Gem, 0.0);
        if (gems >= GemCost)
        {
            Prefs.Set(PrefKeys.Gem, gems - GemCost);
            controller.SetText();
            WheelStart(0);
            return;
        }
        controller.ShowNoGem();
    }

    /// <summary>A free spin, after its video: the spin turns at once, and the used spin's recovery time is
    /// stamped once the current time is known.</summary>
    public void giftWheelVideo()
    {
        Prefs.Set(PrefKeys.VideoWheel, VideoWheel - 1);
        CheckLblFree();
        WheelStart(1);
        StartSequence(requestTime(now =>
        {
            var slots = ReadSlots();
            int reuse = 0;
            int latest = 0;
            for (int i = 1; i < slots.Length; i++)
            {
                if (slots[i] < slots[reuse])
                {
                    reuse = i;
                }
                if (slots[i] > slots[latest])
                {
                    latest = i;
                }
            }
            // Chained: 8 hours after the latest recovery still ahead, or after now when none is.
            var from = slots[latest] > now ? slots[latest] : now;
            Prefs.Set(PrefKeys.TimeVideoWheel(reuse + 1), FormatTime(from + Recovery));
            checkTimeWheel();
        }));
    }

    /// <summary>The free spin without a video, for a control that wants one.</summary>
    public void TestVideo()
    {
        if (VideoWheel > 0)
        {
            giftWheelVideo();
            return;
        }
        controller.ShowMessage(RewardTexts.NoFreeVideoSpin);
    }

    /// <summary>Recounts the free spins from the recovery times and restarts the countdown to the next one.</summary>
    public void checkTimeWheel()
    {
        if (VideoWheel >= MaxFreeSpins)
        {
            btnWheelVideo.Interactable = true;
            objTimeVideo.Hide();
            ShowFreeSpins();
            return;
        }
        StartSequence(requestTime(now =>
        {
            var slots = ReadSlots();
            int recovering = 0;
            double next = double.MaxValue;
            foreach (var slot in slots)
            {
                double s = (slot - now).TotalSeconds;
                if (s >= 0)
                {
                    recovering++;
                    next = Math.Min(next, s);
                }
            }
            Prefs.Set(PrefKeys.VideoWheel, MaxFreeSpins - recovering);
            if (recovering == 0)
            {
                btnWheelVideo.Interactable = true;
                objTimeVideo.Hide();
            }
            else
            {
                lastRoutine?.Stop();
                lastRoutine = StartSequence(IETimerVideoWheel(next));
            }
            ShowFreeSpins();
        }));
    }

    /// <summary>The free-spin label shows while a free spin is there.</summary>
    public void CheckLblFree() => lblFree.SetActive(VideoWheel > 0);

    /// <summary>Starts a spin: counts it, draws its length and its prize (from the video table when
    /// <paramref name="video"/> is 1) and turns the wheel.</summary>
    public void WheelStart(int video)
    {
        int spins = Prefs.Get(PrefKeys.MainAchiv(9), 0) + 1;
        Prefs.Set(PrefKeys.MainAchiv(9), spins);
        Prefs.Set(PrefKeys.MainAchiv(22), spins);
        controller.RecheckAchievements();
        btnWheelVideo.Interactable = false;
        btnWheelGem.Interactable = false;
        txtNumVideoWheel.Value = FreeSpinsText(VideoWheel);
        var random = Scene.Services.Random;
        randomTime = random.Range(3, 6);
        int c = random.Range(10000, 10000000) % 100;
        itemNumber = PrizeFor(c, video == 1);
        StartSequence(SpinTheWheel(randomTime, maxRotaiton[itemNumber] + randomTime * 360f));
    }

    /// <summary>The prize for a draw <paramref name="c"/> of 0..99: the video table or the gem table.</summary>
    public static int PrizeFor(int c, bool video) => video
        ? c switch { <= 2 => Gems, <= 34 => Earning5x, <= 74 => Speed2x, <= 94 => Boxes, _ => Income }
        : c switch { <= 4 => Gems, <= 34 => Earning5x, <= 64 => Speed2x, <= 84 => Boxes, _ => Income };

    /// <summary>Turns the wheel along one of the curves for <paramref name="time"/> seconds; it ends exactly on
    /// <paramref name="maxAngle"/>, and the prize is paid.</summary>
    public IEnumerator SpinTheWheel(float time, float maxAngle)
    {
        audioWheel.Play();
        spinning = true;
        float timer = 0f;
        var curve = animationCurves[Scene.Services.Random.Range(0, animationCurves.Count)];
        while (timer < time)
        {
            goWheel.Rotation = maxAngle * curve.Evaluate(timer / time);
            yield return null;
            timer += (float)Scene.DeltaTime;
        }
        audioWheel.Stop();
        goWheel.Rotation = maxAngle;
        btnWheelVideo.Interactable = true;
        btnWheelGem.Interactable = true;
        spinning = false;
        ManageGift(itemNumber);
    }

    /// <summary>Pays prize <paramref name="n"/>, says so in the message panel and readies its gift popup.</summary>
    public void ManageGift(int n)
    {
        audioGift.Play();
        controller.panelMessage.SetAsLastSibling();
        controller.panelMessage.Show();
        int icon;
        switch (n)
        {
            case Gems:
                Prefs.Add(PrefKeys.Gem, 20.0, 0.0);
                controller.SetText();
                controller.ShowMessage(RewardTexts.PrizeGems);
                icon = GiftPanel.Gems;
                break;
            case Earning5x:
                Manager.ExtendActionTime(ActionNames.Earning5xFor1m, 60);
                controller.earning5X.check();
                controller.slotManager.UpdateEarningSpeedText();
                controller.StartSequence(controller.IEEarningRatio());
                controller.ShowMessage(RewardTexts.PrizeEarning5x);
                icon = GiftPanel.FivefoldEarnings;
                break;
            case Speed2x:
                Manager.ExtendActionTime(ActionNames.Speed2xFor150s, 150);
                controller.slotManager.UpdateEarningSpeedText();
                controller.StartSequence(controller.IESpeedRatio());
                controller.ShowMessage(RewardTexts.PrizeSpeed2x);
                icon = GiftPanel.DoubleSpeed;
                break;
            case Boxes:
                for (int i = 0; i < 4; i++)
                {
                    controller.SpawnABoxWheel();
                }
                controller.ShowMessage(RewardTexts.PrizeBoxes);
                icon = GiftPanel.GoldenBoxes;
                break;
            case Income:
                // Hours of income are hours of the rate the player sees, boosts in force included, as in the shop's packs.
                controller.slotManager.RefreshRate();
                double pay = controller.slotManager.earnPerSec * IncomeSeconds;
                Prefs.Add(PrefKeys.Coin, pay, 5000.0);
                Prefs.Add(PrefKeys.CoinTotal, pay, 0.0);
                // The wallet shows the coins at once.
                controller.SetText();
                controller.ShowMessage(RewardTexts.PrizeIncome);
                icon = GiftPanel.Coins;
                break;
            default:
                return;
        }
        controller.myGiftPanel.changeNum(icon);
    }

    /// <summary>Counts down to the next free spin, once a second; at the end the spins are counted again.</summary>
    public IEnumerator IETimerVideoWheel(double d)
    {
        objTimeVideo.Show();
        bool counted = false;
        while (d > 0)
        {
            txtTimeRemain.Value = FormatRemain(d);
            yield return Wait.Seconds(1);
            d -= 1;
            counted = true;
        }
        txtTimeRemain.Value = FormatRemain(0);
        objTimeVideo.Hide();
        if (!counted)
        {
            // A spin due this very second: look again a second later, not every frame.
            yield return Wait.Seconds(1);
        }
        checkTimeWheel();
    }

    /// <summary>Hours, minutes and seconds left ("8:00:00"); the last second already reads "0:00:00".</summary>
    public static string FormatRemain(double d)
    {
        long h = (long)(d / 3600);
        long m = (long)(d % 3600 / 60);
        long s = (long)(d % 60);
        if (d <= 0 || (h == 0 && m == 0 && s == 1))
        {
            return "0:00:00";
        }
        return string.Create(CultureInfo.InvariantCulture, $"{h}:{m:D2}:{s:D2}");
    }

    /// <summary>"n/3".</summary>
    public static string FreeSpinsText(int n) => NumberText.Int(n) + "/" + NumberText.Int(MaxFreeSpins);

    /// <summary>A recovery time as stored: year, month, day, hour, minute, second, joined by ",".</summary>
    public static string FormatTime(DateTime t) =>
        string.Join(",", new[] { t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second }.Select(NumberText.Int));

    /// <summary>The three recovery times; a damaged one counts as long past (its spin is there).</summary>
    private DateTime[] ReadSlots()
    {
        var slots = new DateTime[MaxFreeSpins];
        for (int i = 0; i < MaxFreeSpins; i++)
        {
            var key = PrefKeys.TimeVideoWheel(i + 1);
            string text = Prefs.Get(key, DefaultTime);
            // Stored in the server's own six-number form.
            if (GetDateTime.TryParse(text, out var t))
            {
                slots[i] = t;
                continue;
            }
            Scene.Services.Log.Warning($"{key.Name} is not a date and time: '{text}'");
            slots[i] = LongPast;
        }
        return slots;
    }

    private void ShowFreeSpins()
    {
        txtNumVideoWheel.Value = FreeSpinsText(VideoWheel);
        CheckLblFree();
    }
}
