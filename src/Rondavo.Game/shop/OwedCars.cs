using System.Text.Json;
using System.Text.Json.Serialization;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Shop;

/// <summary>
/// The cars paid for and not yet in the lot (the upgrade offer places nothing until it is answered, and the
/// chosen car may wait for a free place), kept in the store with the wallet they were paid from. An entry is
/// written in the same frame as the payment and forgotten only in the frame the lot save that holds its box
/// is written, so whatever the store holds when the game dies has the car in one of the two.
/// </summary>
public sealed class OwedCars(PrefStore prefs, ILog log)
{
    private List<OwedCar>? _cars;

    public IReadOnlyList<OwedCar> Cars => List;

    private List<OwedCar> List => _cars ??= Read();

    public OwedCar Add(int carIndex, double coin, double gem)
    {
        var owed = new OwedCar { carIndex = carIndex, coin = coin, gem = gem };
        List.Add(owed);
        Write();
        return owed;
    }

    /// <summary>Writes a change of an entry (the car chosen, gems added).</summary>
    public void Write() => prefs.Set(PrefKeys.OwedCars, JsonSerializer.Serialize(List, OwedCarsJsonContext.Default.ListOwedCar));

    /// <summary>The entry's box stands in the lot; the entry goes with the next lot save.</summary>
    public static void Placed(OwedCar owed) => owed.placed = true;

    /// <summary>The entry is settled another way (its price paid back).</summary>
    public void Remove(OwedCar owed)
    {
        List.Remove(owed);
        Write();
    }

    /// <summary>The lot save was just written: the entries whose boxes it holds are settled.</summary>
    public void ForgetPlaced()
    {
        if (List.RemoveAll(static c => c.placed) > 0)
        {
            Write();
        }
    }

    private List<OwedCar> Read()
    {
        string json = prefs.Get(PrefKeys.OwedCars, "");
        if (string.IsNullOrWhiteSpace(json))
        {
            return [];
        }
        try
        {
            var cars = JsonSerializer.Deserialize(json, OwedCarsJsonContext.Default.ListOwedCar) ?? [];
            cars.RemoveAll(static c => c == null);
            return cars;
        }
        catch (JsonException e)
        {
            log.Warning($"{PrefKeys.OwedCars.Name} is not a list of owed cars ({e.Message}); nothing is owed");
            return [];
        }
    }
}

[JsonSerializable(typeof(List<OwedCar>))]
internal sealed partial class OwedCarsJsonContext : JsonSerializerContext;
