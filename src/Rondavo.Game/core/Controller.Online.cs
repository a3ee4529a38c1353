using System.Globalization;
using Rondavo.Content;
using Rondavo.Online;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>Gems of the daily gift.</summary>
    public const int DailyGiftGems = 10;

    partial void StartDailyGift() => GiftDaily();

    /// <summary>The daily gift, decided once per start of the game scene by the server's date: 10 gems on the
    /// first start of each new day.</summary>
    public void GiftDaily() => GameObject.StartSequence(GetDateTime.IEGetDateTime(GiveDailyGift));

    private void GiveDailyGift(DateTime time, bool fromServer)
    {
        // yyyyMMdd read as a number, so a later day is always a larger number.
        int day = int.Parse(time.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        int last = Prefs.Get(PrefKeys.TodayDate, 19921030);
        // A stored day after the server's own was never a real gift day (a clock set ahead, a damaged save):
        // waiting for it would stall the gift, so the server's day replaces it. The device's clock cannot
        // overrule it, and without a stored day the default stands.
        bool stale = fromServer && last > day && Prefs.HasKey(PrefKeys.TodayDate.Name);
        if (last >= day && !stale)
        {
            return;
        }
        Prefs.Set(PrefKeys.TodayDate, day);
        Prefs.Set(PrefKeys.Gem, Prefs.Get(PrefKeys.Gem, 0.0) + DailyGiftGems);
        ShowStartMessage(OnlineTexts.DailyGift);
        SetText();
    }
}
