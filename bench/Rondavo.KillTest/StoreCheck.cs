using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Desktop;
using Rondavo.Desktop.Platform;
using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.KillTest;

/// <summary>What a killed game left on disk: whether each store's main file reads whole, and what the main
/// store holds (the time the player last wrote, its lot, its values' bounds).</summary>
public sealed class StoreCheck
{
    private static readonly CloudBounds Bounds = CloudBounds.From(GameContent.Default);

    public List<string> Faults { get; } = [];

    /// <summary>The last frame's time written into the main store, or NaN.</summary>
    public double Clock { get; private set; } = double.NaN;

    /// <summary>The cars of the saved lot: place index to level (empty when there is no main store yet).</summary>
    public SortedDictionary<int, int> Cars { get; } = [];

    /// <summary>Checks both stores of <paramref name="folder"/>. A store's main file is missing only before its
    /// first write (a run killed within its first flush); once seen, it is added to <paramref name="seen"/> and
    /// must be there after every later kill.</summary>
    public static StoreCheck Of(string folder, HashSet<string> seen)
    {
        var check = new StoreCheck();
        foreach (string store in (ReadOnlySpan<string>)["prefs", "plain"])
        {
            string main = Path.Combine(folder, store + ".prefs");
            if (!File.Exists(main))
            {
                if (seen.Contains(store))
                {
                    check.Faults.Add(store + ".prefs is missing");
                }
                continue;
            }
            seen.Add(store);
            if (!FilePrefPersistence.TryReadFile(main, out var values, out string why))
            {
                check.Faults.Add($"{store}.prefs is damaged ({why})");
                continue;
            }
            if (store == "prefs")
            {
                check.Read(values);
            }
        }
        return check;
    }

    private void Read(Dictionary<string, PrefValue> values)
    {
        var disk = new MemoryPrefPersistence();
        disk.Write(values);
        var prefs = new PrefStore(disk, new AppLog());
        Clock = prefs.GetDouble(AutoPlayer.ClockKey, double.NaN);
        if (!LotSaveJson.TryRead(prefs.Get(PrefKeys.SavedListCars, SaveObject.EmptyJson), out var lot))
        {
            Faults.Add("the lot save does not read");
        }
        else
        {
            foreach (var car in lot.listCars)
            {
                Cars[car.parkingIndex] = car.level;
            }
        }
        if (Bounds.Refusal(UserDataPrefs.CaptureStore(prefs), () => prefs.Get(PrefKeys.NumOfPlaces, 4)) is { } why)
        {
            Faults.Add("a value out of bounds: " + why);
        }
    }
}
