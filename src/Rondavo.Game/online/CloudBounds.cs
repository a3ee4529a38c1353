using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Progression;
using Rondavo.Road;

namespace Rondavo.Online;

/// <summary>
/// What a cloud save record may hold, member by member, taken from the content tables: the tutorial's steps,
/// the lot layouts, the run slots the road shows, the car table, the upgrade and boost ladders, the wheel's
/// spins. A restore writes a record only when every value it would write lies within these bounds, so a
/// damaged or hostile record is refused whole instead of breaking the game at its next start.
/// Values the restore skips by its own rule (negative integers, numbers of 0 or less) pass: they write nothing.
/// </summary>
public sealed class CloudBounds
{
    /// <summary>Headroom for counters: far above anything play reaches, and a few additions away from overflowing.</summary>
    public const int MostCount = 1_000_000_000;

    /// <summary>The highest player level a record may carry. Above the level table each level needs
    /// <see cref="PlayerLevel.FirstStoredMaxXp"/> XP and more, so this lies beyond any real game.</summary>
    public const int MostPlayerLevel = 9999;

    /// <summary>The largest amount of money: what the wallet can name (its last suffix stands for a thousandth
    /// of this).</summary>
    public static double MostAmount { get; } = Math.Pow(1000, Manager.Suffixes.Count + 1);

    /// <summary>Profile numbers (age, gender, province) are only passed on to the server.</summary>
    public const int MostProfileNumber = 9999;

    private readonly Dictionary<string, (int Min, int Max)> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (double Min, double Max)> _numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string What, Func<string, bool> Fits)> _texts = new(StringComparer.Ordinal);

    private CloudBounds(GameContent content)
    {
        int cars = content.Templates.Count;
        int fewestPlaces = content.Layouts.Min(l => l.Tedad) - ParkingPlacesBeyondStore;
        int mostPlaces = content.Layouts.Max(l => l.Tedad) - ParkingPlacesBeyondStore;
        double mostAmount = MostAmount;
        double mostClock = Manager.SecondsSinceEpoch(DateTime.MaxValue);

        Count(PrefKeys.BuyedCar.Name);
        Int(PrefKeys.HelpStep.Name, 0, GuideManager.Finished);
        Int(PrefKeys.ReturnedCar.Name, 0, 1);
        Number(PrefKeys.IncomeLine.Name, 1, content.Shop.upIncome.Max());
        Number(PrefKeys.OffCar.Name, 0, content.Shop.offShopCar.Max());
        Int(PrefKeys.OffShopCarLevel.Name, 0, content.Shop.offShopCar.Length);
        Int(PrefKeys.UpIncomeLevel.Name, 0, content.Shop.upIncome.Length);
        foreach (string action in (ReadOnlySpan<string>)[ActionNames.OfflineEarning, ActionNames.SpeedX2, ActionNames.Speed2xFor150s,
            ActionNames.Earning5xFor1m, ActionNames.Earning5xFor1mSpecial])
        {
            Number(action + "_time", 0, mostClock);
        }
        Int(PrefKeys.TodayDate.Name, 0, 99991231);
        Ladder(PrefKeys.CarSpeedTycoonLevel.Name, PrefKeys.CarsSpeedTycoon.Name, content.Tycoon.CarSpeedTycoonBoosts, 1);
        Ladder(PrefKeys.ExchangeDeclineTycoonLevel.Name, PrefKeys.ExchangeDeclineTycoon.Name, content.Tycoon.ExchangeDeclineTycoonBoosts, 0);
        Ladder(PrefKeys.OfflineEarnTycoonLevel.Name, PrefKeys.OfflineEarnTycoonBoosts.Name, content.Tycoon.EarningOfflineTycoonBoosts, 1);
        for (int n = 1; n <= WheelFortuneScript.MaxFreeSpins; n++)
        {
            Text(PrefKeys.TimeVideoWheel(n).Name, "a date and time", t => GetDateTime.TryParse(t, out _));
        }
        Int(PrefKeys.VideoWheel.Name, 0, WheelFortuneScript.MaxFreeSpins);

        Text(PrefKeys.PhoneNumber.Name, "a phone number", t => t.Length <= CloudSaveBuilder.PhoneMaxLength && !t.Any(char.IsControl));
        Text(PrefKeys.Pass.Name, "a password", t => t.Length <= CloudSaveBuilder.PassMaxLength && !t.Any(char.IsControl));
        foreach (string profile in (ReadOnlySpan<string>)[PrefKeys.Gender.Name, PrefKeys.Age.Name, PrefKeys.Province.Name])
        {
            Int(profile, 0, MostProfileNumber);
        }

        Int(PrefKeys.UserId.Name, 0, int.MaxValue);
        // Names kept by earlier versions may end in a space where they were cut; only length and control characters count.
        Text(PrefKeys.Username.Name, "a player name", t => t.Length <= Controller.NameMaxLength && !t.Any(char.IsControl));
        Text(PrefKeys.InviteCode.Name, "an invitation code", t => t.Length == 0 || InviteCodeText.IsCode(t));
        foreach (string money in (ReadOnlySpan<string>)[PrefKeys.CoinTotal.Name, PrefKeys.Coin.Name, PrefKeys.Gem.Name,
            PrefKeys.OfflineEarn.Name, PrefKeys.Token.Name])
        {
            Number(money, 0, mostAmount);
        }
        Int(PrefKeys.Level.Name, 1, MostPlayerLevel);
        Count(PrefKeys.Xp.Name);
        Int(PrefKeys.MaxXp.Name, 1, MostCount);
        Int(PrefKeys.NumOfPlaces.Name, fewestPlaces, mostPlaces);
        Int(PrefKeys.NumOfSlot.Name, ScreenLayout.FirstRunSlots - RunSlotsBeyondStore, ScreenLayout.MaxRunSlots - RunSlotsBeyondStore);

        for (int n = 1; n <= AchivmentData.Count; n++)
        {
            Count(PrefKeys.MainAchiv(n).Name);
            Int(PrefKeys.MainAchivGet(n).Name, 0, 1);
        }

        Int(PrefKeys.CurrCarIndex.Name, 0, cars - 1);
        Int(PrefKeys.UnlockedCar.Name, 1, cars);
        // Read with the lot's places in mind: see CheckLot.
        Text(PrefKeys.SavedListCars.Name, "a lot save", _ => true);
        for (int i = 0; i < cars; i++)
        {
            Number(PrefKeys.CarPrice(i).Name, 0, mostAmount);
        }
        Cars = cars;
        FewestPlaces = fewestPlaces;
        MostPlaces = mostPlaces;
    }

    /// <summary>The lot always has two places more than <c>num_of_places</c> counts (and the road two slots).</summary>
    private const int ParkingPlacesBeyondStore = 2;
    private const int RunSlotsBeyondStore = 2;

    public int Cars { get; }

    /// <summary>The range of <c>num_of_places</c>.</summary>
    public int FewestPlaces { get; }

    public int MostPlaces { get; }

    public static CloudBounds From(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new CloudBounds(content);
    }

    /// <summary>
    /// Why <paramref name="record"/> must not be restored, or null when every value it would write is within
    /// bounds. The lot save is read as a lot whose cars and boxes stand on distinct places of the lot the
    /// record makes (its own place count, or the device's when it carries none).
    /// </summary>
    public string? Refusal(UserData record, Func<int> devicePlaces)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(devicePlaces);
        var faults = new List<string>();
        foreach (var member in record.Members())
        {
            member.Check(this, faults);
        }
        if (record.GameData?.CarsData?.saved_list_cars is { } lot)
        {
            int places = record.GameData.UserInfoData is { num_of_places: >= 0 } info ? info.num_of_places : devicePlaces();
            CheckLot(lot, places + ParkingPlacesBeyondStore, faults);
        }
        return faults.Count == 0 ? null : string.Join("; ", faults.Take(5)) + (faults.Count > 5 ? $" (and {faults.Count - 5} more)" : "");
    }

    internal void CheckInt(string name, int value, List<string> faults)
    {
        var (min, max) = _ints.TryGetValue(name, out var range) ? range : throw Unbounded(name);
        // A negative integer is not written by a restore.
        if (value >= 0 && (value < min || value > max || (name == PrefKeys.TodayDate.Name && value != 0 && !IsDate(value))))
        {
            faults.Add(name == PrefKeys.TodayDate.Name ? $"{name} {value} is not 0 or a date" : $"{name} {value} is outside {min}..{max}");
        }
    }

    internal void CheckNumber(string name, double value, bool single, List<string> faults)
    {
        var (min, max) = _numbers.TryGetValue(name, out var range) ? range : throw Unbounded(name);
        if (!double.IsFinite(value))
        {
            faults.Add($"{name} is not a number");
            return;
        }
        // Stored as a 32-bit number, a ladder's value may round a little above the table's.
        double top = single ? (float)max : max;
        if (value > 0 && (value < min || value > top))
        {
            faults.Add($"{name} {value.ToString("G6", System.Globalization.CultureInfo.InvariantCulture)} is outside {min}..{max}");
        }
    }

    internal void CheckText(string name, string? value, List<string> faults)
    {
        var (what, fits) = _texts.TryGetValue(name, out var bound) ? bound : throw Unbounded(name);
        if (value != null && !fits(value))
        {
            faults.Add($"{name} is not {what}");
        }
    }

    private void CheckLot(string text, int places, List<string> faults)
    {
        if (!LotSaveJson.TryRead(text, out var save))
        {
            faults.Add("saved_list_cars is not a lot save");
            return;
        }
        var taken = new HashSet<int>();
        foreach (var car in save.listCars)
        {
            Stand("car", car.level, car.parkingIndex);
        }
        foreach (var box in save.listBoxes)
        {
            Stand("box", box.carLevel, box.parkingIndex);
        }

        void Stand(string what, int level, int place)
        {
            if (level < 1 || level > Cars)
            {
                faults.Add($"saved_list_cars holds a {what} of level {level}");
            }
            else if (place < 0 || place >= places)
            {
                faults.Add($"saved_list_cars holds a {what} on place {place} of {places}");
            }
            else if (!taken.Add(place))
            {
                faults.Add($"saved_list_cars holds two on place {place}");
            }
        }
    }

    /// <summary>yyyyMMdd of a real day.</summary>
    private static bool IsDate(int value)
    {
        int year = value / 10000, month = value / 100 % 100, day = value % 100;
        return year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);
    }

    private void Int(string name, int min, int max) => _ints.Add(name, (min, max));

    private void Count(string name) => Int(name, 0, MostCount);

    private void Number(string name, double min, double max) => _numbers.Add(name, (min, max));

    private void Text(string name, string what, Func<string, bool> fits) => _texts.Add(name, (what, fits));

    private void Ladder(string levelName, string valueName, TycoonLadder ladder, double first)
    {
        Int(levelName, 0, ladder.level.Length);
        Number(valueName, first, ladder.values.Max());
    }

    private static InvalidOperationException Unbounded(string name) =>
        new($"The cloud save member '{name}' has no bound.");
}
