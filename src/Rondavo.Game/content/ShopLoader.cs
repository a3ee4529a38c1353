/*
 * Converts the shop's JSON into one ShopUpgrades, or throws a ContentException at the first value
 * that breaks a rule. Load parses once and hands the root to Ladder twice, with a different value
 * test each time, and then to Packs. Index i of a ladder's values and index i of its prices
 * describe the same step.
 */
using System.Text.Json;

namespace Rondavo.Content;

/// <summary>Reads and checks shop.json: two ladders of ten steps whose values and token prices rise, and the
/// three coin packs, whose gem prices must be the ones the pack purchase recognises.</summary>
internal static class ShopLoader
{
    private const string Table = "shop";

    /// <summary>
    /// The file must list the packs in this order, and packGems keeps it, so index 1 is the 24-hour
    /// price.
    /// </summary>
    private static readonly int[] PackHours = [4, 24, 96];

    public static ShopUpgrades Load(string json)
    {
        var root = GameContent.Parse(Table, json);
        var (income, incomePrice) = Ladder(root, "income", v => v > 1f, "a factor above 1");
        var (discount, discountPrice) = Ladder(root, "discount", v => v is > 0f and < 1f, "a fraction between 0 and 1");
        return new ShopUpgrades
        {
            upIncome = income,
            upIncomePrice = incomePrice,
            offShopCar = discount,
            offShopCarPrice = discountPrice,
            packGems = Packs(root),
        };
    }

    /// <summary>
    /// The caller supplies the range test and its wording for the error; the rules on length, price
    /// and order are shared by both ladders.
    /// </summary>
    private static (float[] Values, float[] Prices) Ladder(JsonElement root, string name, Func<float, bool> valid, string what)
    {
        var list = GameContent.Member(Table, "file", root, name);
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != ShopUpgrades.Steps)
        {
            throw new ContentException(Table, name, $"must list exactly {ShopUpgrades.Steps} steps");
        }
        var values = new float[ShopUpgrades.Steps];
        var prices = new float[ShopUpgrades.Steps];
        int s = 0;
        foreach (var step in list.EnumerateArray())
        {
            string entry = $"{name} step {s}";
            // Narrowing to float comes before the checks, so they judge what is stored: two values
            // that differ only beyond float precision count as equal and fail.
            values[s] = (float)GameContent.Double(Table, entry, step, "value");
            prices[s] = (float)GameContent.Double(Table, entry, step, "price");
            if (!valid(values[s]))
            {
                throw new ContentException(Table, entry, $"'value' must be {what}");
            }
            // The negated comparison also catches NaN, and a double too large for float has become
            // infinity by now.
            if (!(prices[s] > 0f) || float.IsInfinity(prices[s]))
            {
                throw new ContentException(Table, entry, "'price' must be above 0");
            }
            // Values must rise strictly while a price may repeat: 1.2 then 1.5 at 10 tokens each
            // passes, 1.5 then 1.5 fails at any price.
            if (s > 0 && (values[s] <= values[s - 1] || prices[s] < prices[s - 1]))
            {
                throw new ContentException(Table, entry, "must give more than the step before and cost no less");
            }
            s++;
        }
        return (values, prices);
    }

    private static int[] Packs(JsonElement root)
    {
        var list = GameContent.Member(Table, "file", root, "packs");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != PackHours.Length)
        {
            throw new ContentException(Table, "packs", "must list the 4-, 24- and 96-hour packs");
        }
        var gems = new int[PackHours.Length];
        int i = 0;
        foreach (var pack in list.EnumerateArray())
        {
            string entry = $"pack {i}";
            int hours = GameContent.Int(Table, entry, pack, "hours");
            gems[i] = GameContent.Int(Table, entry, pack, "gem");
            if (hours != PackHours[i])
            {
                throw new ContentException(Table, entry, $"must be the {PackHours[i]}-hour pack");
            }
            // The purchase tells the packs apart by their gem price alone.
            bool priceFits = hours switch
            {
                24 => gems[i] == ShopUpgrades.DayPackGems,
                96 => gems[i] == ShopUpgrades.FourDayPackGems,
                _ => gems[i] > 0 && gems[i] != ShopUpgrades.DayPackGems && gems[i] != ShopUpgrades.FourDayPackGems,
            };
            // A 4-hour pack may have any positive price but 225 and 400, since at 225 it would be
            // taken for the 24-hour pack.
            if (!priceFits)
            {
                throw new ContentException(Table, entry, $"a {hours}-hour pack cannot cost {gems[i]} gems");
            }
            i++;
        }
        return gems;
    }
}
