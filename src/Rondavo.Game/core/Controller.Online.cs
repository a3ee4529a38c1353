using System.Globalization;
using Rondavo.Content;
using Rondavo.Online;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>Gems of the daily gift.</summary>
    public const int DailyGiftGems = 10;

    partial void StartDailyGift()
    {
        // A gift decided in an earlier run whose message never showed.
        OfferOwedDailyGift();
        GiftDaily();
    }

    /// <summary>The daily gift, decided once per start of the game scene by the server's date: 10 gems on the
    /// first start of each new day.</summary>
    public void GiftDaily() => GameObject.StartSequence(GetDateTime.IEGetDateTime(GiveDailyGift));

    private void GiveDailyGift(DateTime time, bool fromServer)
    {
        if (fromServer)
        {
            // How far the server's clock stands from the device's, so that a start without the server still
            // goes by the server's day (a device in a zone further east turns the day earlier).
            Prefs.Set(PrefKeys.ServerTimeOffset, Math.Round((time - Services.Clock.Now).TotalSeconds));
        }
        else if (Prefs.Get(PrefKeys.ServerTimeOffset, 0.0) is var offset and not 0 && double.IsFinite(offset))
        {
            time = time.AddSeconds(Math.Clamp(offset, -MaxServerOffsetSeconds, MaxServerOffsetSeconds));
        }
        // yyyyMMdd read as a number, so a later day is always a larger number.
        int day = int.Parse(time.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // The stored day never goes back, whichever clock gave it: a day given once is never given again.
        if (Prefs.Get(PrefKeys.TodayDate, 19921030) >= day)
        {
            return;
        }
        Prefs.Set(PrefKeys.TodayDate, day);
        // Paid as its message shows (after the tutorial, after the panels before it), so that the gem counter
        // moves as the player reads it; owed until then, also across a close.
        Prefs.Add(PrefKeys.DailyGiftsOwed, 1, 0);
        OfferOwedDailyGift();
    }

    /// <summary>Offers the message of a daily gift still owed, once: it pays the gift as it shows.</summary>
    private void OfferOwedDailyGift()
    {
        if (Prefs.Get(PrefKeys.DailyGiftsOwed, 0) <= 0 || _dailyGiftOffered)
        {
            return;
        }
        _dailyGiftOffered = true;
        startPanels.Offer(panelMessage, () =>
        {
            _dailyGiftOffered = false;
            int owed = Prefs.Get(PrefKeys.DailyGiftsOwed, 0);
            if (owed <= 0)
            {
                return;
            }
            Prefs.Set(PrefKeys.DailyGiftsOwed, owed - 1);
            Prefs.Set(PrefKeys.Gem, Prefs.Get(PrefKeys.Gem, 0.0) + DailyGiftGems);
            ShowMessage(OnlineTexts.DailyGift);
            SetText();
            OfferOwedDailyGift();
        });
    }

    private bool _dailyGiftOffered;

    /// <summary>Farthest a device's clock is taken to stand from the server's (a clock set years off is not a zone).</summary>
    private const double MaxServerOffsetSeconds = 366 * 86400.0;
}
