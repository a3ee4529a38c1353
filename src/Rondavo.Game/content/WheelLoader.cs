/*
 * Turns the wheel JSON text into a WheelContent, or throws a ContentException at the first broken
 * rule. Load reads the sectors first, because the stop angles are checked against them, and then
 * the curves. Numbers and Prize vet the plain lists, while Curve checks a curve's keys, builds the
 * EasingCurve and samples it.
 */
using System.Text.Json;

namespace Rondavo.Content;

/// <summary>Reads and checks wheel.json: every prize on the picture, each stop angle on one of its prize's
/// sectors, and curves that run from 0 to 1 without turning back.</summary>
internal static class WheelLoader
{
    private const string Table = "wheel";

    /// <summary>How finely a curve is sampled to check that it never turns back or leaves 0..1.</summary>
    private const int Samples = 400;

    public static WheelContent Load(string json)
    {
        var root = GameContent.Parse(Table, json);
        var sectors = Numbers(root, "sectors").Select((v, k) => Prize(v, $"sector {k}")).ToArray();
        // This also keeps an empty list from reaching the remainder by sectors.Length below, which
        // would throw on zero.
        if (sectors.Length < WheelContent.Prizes)
        {
            throw new ContentException(Table, "sectors", $"must list at least {WheelContent.Prizes} sectors");
        }
        var angles = Numbers(root, "maxRotaiton").Select(v => (float)v).ToArray();
        if (angles.Length != WheelContent.Prizes)
        {
            throw new ContentException(Table, "maxRotaiton", $"must give exactly {WheelContent.Prizes} stop angles");
        }
        float sector = 360f / sectors.Length;
        for (int p = 0; p < angles.Length; p++)
        {
            // The remainder keeps the sign of a negative angle, so 360 is added and the remainder
            // taken again: -72 becomes 288.
            float turn = ((angles[p] % 360f) + 360f) % 360f;
            // Rounding can reach the sector count just short of a full turn: with 5 sectors,
            // 359.995 / 72 rounds to 5, and the remainder brings it back to sector 0.
            int k = (int)MathF.Round(turn / sector) % sectors.Length;
            // The angle may miss its sector's stop by 0.01 degrees at most. As each prize number
            // must match a sector here, passing the loop also proves that the picture shows them
            // all.
            if (MathF.Abs(turn - MathF.Round(turn / sector) * sector) > 0.01f || sectors[k] != p)
            {
                // Otherwise the wheel would stop on a picture that is not the prize paid.
                throw new ContentException(Table, $"maxRotaiton {p}", "does not stop on a sector showing that prize");
            }
        }
        var curves = GameContent.Member(Table, "file", root, "animationCurves");
        if (curves.ValueKind != JsonValueKind.Array || curves.GetArrayLength() == 0)
        {
            throw new ContentException(Table, "animationCurves", "must list at least one curve");
        }
        return new WheelContent
        {
            Sectors = sectors,
            MaxRotaiton = angles,
            AnimationCurves = curves.EnumerateArray().Select((c, i) => Curve(c, i)).ToArray(),
        };
    }

    /// <summary>
    /// A whole number written as 2.0 passes, while 2.5, -1 and 5 are refused.
    /// </summary>
    private static int Prize(double value, string entry) =>
        value == Math.Floor(value) && value is >= 0 and < WheelContent.Prizes
            ? (int)value
            : throw new ContentException(Table, entry, $"must be a prize number 0..{WheelContent.Prizes - 1}");

    private static double[] Numbers(JsonElement root, string name)
    {
        var list = GameContent.Member(Table, "file", root, name);
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(Table, name, "is not a list");
        }
        return list.EnumerateArray().Select((v, i) => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)
            ? d
            : throw new ContentException(Table, $"{name} {i}", "is not a number")).ToArray();
    }

    private static EasingCurve Curve(JsonElement curve, int index)
    {
        string entry = $"curve {index}";
        string name = GameContent.Text(Table, entry, curve, "name");
        // Once the name is read, later errors cite it instead of the index.
        entry = $"curve '{name}'";
        var keys = GameContent.Member(Table, entry, curve, "keys");
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() < 2)
        {
            throw new ContentException(Table, entry, "needs at least two keys");
        }
        var list = new List<(float, float, float)>();
        foreach (var key in keys.EnumerateArray())
        {
            // A key that is not an array becomes an empty one, so the length test below rejects it
            // with the same message.
            var v = key.ValueKind == JsonValueKind.Array ? key.EnumerateArray().ToArray() : [];
            if (v.Length != 3 || v.Any(x => x.ValueKind != JsonValueKind.Number))
            {
                throw new ContentException(Table, entry, "has a key that is not [time, value, slope]");
            }
            list.Add(((float)v[0].GetDouble(), (float)v[1].GetDouble(), (float)v[2].GetDouble()));
        }
        if (list[0].Item1 != 0f || list[0].Item2 != 0f || list[^1].Item1 != 1f || list[^1].Item2 != 1f)
        {
            throw new ContentException(Table, entry, "must start at (0, 0) and end at (1, 1)");
        }
        for (int k = 1; k < list.Count; k++)
        {
            // Equal times are refused too. With the ends fixed at 0 and 1, a strict rise also
            // keeps the inner times between them.
            if (!(list[k].Item1 > list[k - 1].Item1))
            {
                throw new ContentException(Table, entry, "has key times that do not rise");
            }
        }
        var result = new EasingCurve(name, list);
        float before = 0f;
        for (int s = 1; s <= Samples; s++)
        {
            float value = result.Evaluate(s / (float)Samples);
            // The dip is measured from the highest value so far, with 0.0001 allowed for rounding:
            // after 0.5, 0.49995 passes and 0.4998 fails.
            if (value < before - 1e-4f || value > 1f + 1e-4f)
            {
                // A wheel that swings back, or past its stop and back, would seem to land on another prize first.
                throw new ContentException(Table, entry, "turns back or goes beyond 1");
            }
            // Keeping the maximum stops a row of tiny dips from adding up to a real swing back.
            before = Math.Max(before, value);
        }
        return result;
    }
}
