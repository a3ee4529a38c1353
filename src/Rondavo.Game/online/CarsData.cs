using Rondavo.Content;
using Rondavo.Core;

namespace Rondavo.Online;

/// <summary>The cars: the one sold by the buy button, the lot save as its text, the highest level, and the
/// current coin price of every car (index i is <c>car_price_i</c>).</summary>
public sealed class CarsData : CloudRecord
{
    public int curr_car_index;
    public string? saved_list_cars;
    public int unlocked_car;
    public readonly double[] car_price = new double[CarTables.Count];

    internal override IEnumerable<CloudMember> Members()
    {
        yield return CloudMember.Int("curr_car_index", 0, () => curr_car_index, v => curr_car_index = v);
        yield return CloudMember.Text("saved_list_cars", SaveObject.EmptyJson, () => saved_list_cars, v => saved_list_cars = v);
        yield return CloudMember.Int("unlocked_car", 1, () => unlocked_car, v => unlocked_car = v);
        for (int i = 0; i < car_price.Length; i++)
        {
            int at = i;
            yield return CloudMember.Double(PrefKeys.CarPrice(at).Name, 0, () => car_price[at], v => car_price[at] = v);
        }
    }
}
