namespace Rondavo.Core;

/// <summary>
/// Every key the game keeps between runs, with its type. Defaults are passed where each key is read;
/// the usual ones are listed in the comments. Keys built at run time have a function.
/// </summary>
public static class PrefKeys
{
    // Wallet and totals.
    /// <summary>Coins; 21000 at the first start, 5000 for other readers.</summary>
    public static readonly DoubleKey Coin = new("coin");
    /// <summary>Gems; 5 at the first start.</summary>
    public static readonly DoubleKey Gem = new("gem");
    public static readonly DoubleKey Token = new("token");
    /// <summary>Coins earned over all time (the leaderboard score).</summary>
    public static readonly DoubleKey CoinTotal = new("coinTotal");
    public static readonly DoubleKey OfflineEarn = new("offlineEarn");
    public static readonly DoubleKey EarnPerSecAtPause = new("earnpersec");

    // Lot, cars and purchases.
    public static readonly StringKey SavedListCars = new("saved_list_cars");
    /// <summary>Ordinary places; the lot has two more. Default 4.</summary>
    public static readonly IntKey NumOfPlaces = new("num_of_places");
    public static readonly IntKey NumTotalPlaces = new("num_total_places");
    /// <summary>Highest car level ever produced. Default 1.</summary>
    public static readonly IntKey UnlockedCar = new("unlocked_car");
    public static readonly IntKey CurrCarIndex = new("curr_car_index");
    public static readonly IntKey CheckLevel = new("checkLevel");
    /// <summary>Merges so far plus one. Default 1.</summary>
    public static readonly IntKey MergeCarForVideo = new("mergeCarForVideo");
    public static readonly IntKey LevelUp3 = new("level_up_3");
    public static readonly IntKey LevelUp4 = new("level_up_4");
    public static readonly IntKey LevelUp5 = new("level_up_5");
    /// <summary>Cars paid for in the shop and not yet placed in the lot (JSON list); empty when none.</summary>
    public static readonly StringKey OwedCars = new("owed_cars");
    public static readonly IntKey BuyedCar = new("buyed_car");
    public static readonly IntKey ReturnedCar = new("returned_car");
    public static readonly IntKey CountCloseShop = new("countCloseShop");

    // Road, shop upgrades, boosts.
    /// <summary>Ordinary run slots; the road has two more. Default 2.</summary>
    public static readonly IntKey NumOfSlot = new("num_of_slot");
    public static readonly IntKey NumTotalSlot = new("num_total_slot");
    public static readonly IntKey UnlockedLine = new("unlocked_line");
    /// <summary>Income multiplier bought in the shop. Default 1.</summary>
    public static readonly FloatKey IncomeLine = new("incomeLine");
    public static readonly IntKey UpIncomeLevel = new("upIncomeLevel");
    public static readonly FloatKey OffCar = new("offCar");
    public static readonly IntKey OffShopCarLevel = new("offShopCarLevel");
    public static readonly FloatKey CarsSpeedTycoon = new("carsSpeedTycoon");
    public static readonly IntKey CarSpeedTycoonLevel = new("carSpeedTycoonLevel");
    public static readonly FloatKey OfflineEarnTycoonBoosts = new("offlineEarnTycoonBoosts");
    public static readonly IntKey OfflineEarnTycoonLevel = new("offlineEarnTycoonLevel");
    public static readonly FloatKey ExchangeDeclineTycoon = new("exchangeDeclineTycoon");
    public static readonly IntKey ExchangeDeclineTycoonLevel = new("exchangeDeclineTycoonLevel");
    public static readonly BoolKey SetTimer = new("setTimer");
    public static readonly DoubleKey OldSpeed2xFor150sTime = new("2x_speed_for_150s_time");
    public static readonly DoubleKey OldEarning5xFor1mTime = new("5x_earning_for_1m_time");
    public static readonly DoubleKey OldEarning5xFor1mSpecialTime = new("5x_earning_for_1m_special_time");
    public static readonly BoolKey SetX = new("set_x");

    // Progression and rewards.
    /// <summary>Player level. Default 1.</summary>
    public static readonly IntKey Level = new("Level");
    public static readonly IntKey Xp = new("Xp");
    /// <summary>XP needed per level above 52. Default 118000.</summary>
    public static readonly IntKey MaxXp = new("maxXp");
    /// <summary>Attention-effect flags of the feature buttons; <c>UnlockedRank</c> defaults to true.</summary>
    public static readonly BoolKey UnlockedRank = new("UnlockedRank");
    public static readonly BoolKey UnlockedQuest = new("UnlockedQuest");
    public static readonly BoolKey UnlockedWheel = new("UnlockedWheel");
    public static readonly BoolKey UnlockedTimeBoost = new("UnlockedTimeBoost");
    public static readonly BoolKey UnlockedBoosters = new("UnlockedBoosters");
    /// <summary>Tutorial step; 22 = finished.</summary>
    public static readonly IntKey HelpStep = new("helpStep");
    /// <summary>Wheel spins by video still available. Default 3.</summary>
    public static readonly IntKey VideoWheel = new("VideoWheel");
    /// <summary>Date of the last daily gift as yyyyMMdd. Default 19921030.</summary>
    public static readonly IntKey TodayDate = new("todayDate");
    /// <summary>Seconds the server's clock stood ahead of the device's at its last answer (negative: behind);
    /// a start without the server adds it to the device's clock for the daily gift. Default 0.</summary>
    public static readonly DoubleKey ServerTimeOffset = new("server_time_offset");

    /// <summary>Daily gifts decided (their day stored) whose message has not shown yet: each is paid as its
    /// message shows, and one still owed when the game closes is shown at the next start.</summary>
    public static readonly IntKey DailyGiftsOwed = new("daily_gifts_owed");
    public static readonly BoolKey JoinInsta = new("join_insta");
    public static readonly BoolKey JoinTele = new("join_tele");

    // Online services.
    public static readonly IntKey UserId = new("userid");
    public static readonly StringKey Username = new("username");
    public static readonly StringKey InviteCode = new("inviteCode");
    public static readonly IntKey CountReward = new("countReward");
    public static readonly IntKey CountRewardReceived = new("countRewardReceived");
    public static readonly IntKey EnterFromSplash = new("enterFromSplash");
    public static readonly IntKey ShowInvitePanelCount = new("showInvitePanelCount");
    public static readonly StringKey DeviceUniqueIdentifier = new("deviceUniqueIdentifier");
    public static readonly StringKey Pass = new("pass");
    public static readonly StringKey PhoneNumber = new("phoneNumber");
    public static readonly IntKey Age = new("age");
    public static readonly IntKey Gender = new("gender");
    public static readonly IntKey Province = new("province");

    // Plain store.
    /// <summary>−1 not checked yet, 0 no progress on the server for this device, 1 there is.</summary>
    public static readonly PlainIntKey IsAccount = new("isAccount");
    public static readonly PlainIntKey IsFirstSave = new("isFirstSave");
    public static readonly PlainIntKey Comment = new("comment");
    /// <summary>1 = music on (despite the name). Default 1.</summary>
    public static readonly PlainIntKey MusicMute = new("MusicMute");
    /// <summary>1 = sound effects on. Default 1.</summary>
    public static readonly PlainIntKey SfxMute = new("SfxMute");
    public static readonly PlainIntKey BazzarActive = new("BazzarActive");
    public static readonly PlainIntKey MyketActive = new("MyketActive");

    // Keys built at run time.
    /// <summary>Current coin price of car index i before any discount.</summary>
    public static DoubleKey CarPrice(int carIndex) =>
        (uint)carIndex < (uint)CarPriceKeys.Length ? CarPriceKeys[carIndex] : new("car_price_" + carIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // Built once: prices are read for every car of the shop list each second.
    private static readonly DoubleKey[] CarPriceKeys = [.. Enumerable.Range(0, 70).Select(i => new DoubleKey("car_price_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];

    /// <summary>Achievement counter n (1..29).</summary>
    public static IntKey MainAchiv(int n) => new("mainAchiv" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>1 once the reward of achievement n was taken.</summary>
    public static IntKey MainAchivGet(int n) => new("mainAchivGet" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Gem reward stored for reaching player level n (above 53).</summary>
    public static IntKey LevelGem(int level) => new("gem" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Older per-level XP limit, moved into <see cref="MaxXp"/> at start.</summary>
    public static IntKey OldMaxXp(int level) => new("maxXp" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Recovery time of free wheel spin n (1..3), "y,M,d,h,m,s".</summary>
    public static StringKey TimeVideoWheel(int n) => new("TimeVideoWheel" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The key of an action time: the action's name followed by "_time".</summary>
    public static DoubleKey ActionTime(string action) => new(action + "_time");
}
