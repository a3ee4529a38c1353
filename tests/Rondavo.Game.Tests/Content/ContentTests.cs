/*
 * Checks the game's data tables from both sides: the shipped tables load and keep the relations
 * between their values, and tables broken on purpose are refused with an exact message. With
 * builds a reader that GameContent.Load takes in place of its own; it parses a shipped table,
 * applies one edit and hands back JSON text. A row of BrokenTables pairs such a reader with the
 * message it must cause, so the edits count on the shipped tables being valid beforehand.
 */
using System.Text.Json.Nodes;
using Rondavo.Content;

namespace Rondavo.Tests.Content;

public class ContentTests
{
    [Fact]
    public void TheShippedDataLoadsAndHoldsItsPromises()
    {
        var content = GameContent.Load();
        Assert.Equal(70, content.Templates.Count);
        Assert.Equal(70, content.Cars.carName.Distinct().Count());
        for (int i = 0; i < 70; i++)
        {
            var t = content.Templates[i];
            Assert.Equal(i + 1, t.level);
            // The shop's earning figure is the car's true earning per second.
            double shown = double.Parse(content.Cars.earning[i], System.Globalization.CultureInfo.InvariantCulture) / content.Cars.speed[i];
            // Speed over lap length is laps per second, so this is earnings per lap turned into
            // earnings per second. The two figures divide in a different order and may round
            // differently, hence the relative tolerance.
            double real = t.earnings * t.speed / (double)GameContent.LapLength;
            Assert.Equal(real, shown, real * 1e-12);
            Assert.True(content.Cars.taxiDefferenceLvl[i].min < content.Cars.taxiDefferenceLvl[i].max);
            if (i > 0)
            {
                // Merging two cars is always cheaper than buying the next level.
                Assert.True(content.Cars.basePrice[i] > 2 * content.Cars.basePrice[i - 1], $"price of level {i + 1}");
            }
        }
        // Range takes a start and a count, so the layouts must cover 6 to 16 places, in that
        // order.
        Assert.Equal(Enumerable.Range(6, 11), content.Layouts.Select(l => l.Tedad));
    }

    /// <summary>
    /// Any name but cars.json takes the else branch, so editLayouts runs on whichever other table
    /// is read.
    /// </summary>
    private static Func<string, string> With(Action<JsonObject> editCars, Action<JsonObject>? editLayouts = null) => name =>
    {
        var doc = JsonNode.Parse(GameContent.ReadResource(name))!.AsObject();
        if (name == "cars.json")
        {
            editCars(doc);
        }
        else
        {
            editLayouts?.Invoke(doc);
        }
        return doc.ToJsonString();
    };

    /// <summary>
    /// Entries count from 0 while levels start at 1 and place counts at 6: entry 3 expects level 4,
    /// and removing layout 2 loses place count 8. Equal min and max show that the bound is strict.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BrokenTables => new()
    {
        { "a missing car", With(d => d["cars"]!.AsArray().RemoveAt(69)), "Game data 'cars', file: must list exactly 70 cars" },
        { "a level out of place", With(d => d["cars"]![3]!["level"] = 9), "Game data 'cars', entry 3 (car index 3): has level 9, expected 4" },
        { "min not below max", With(d => d["cars"]![12]!["taxiDifference"] = new JsonObject { ["min"] = 3, ["max"] = 3 }), "Game data 'cars', entry 12 (car index 12): 'taxiDifference' needs 0 <= min < max (got 3..3)" },
        { "a price that is not a number", With(d => d["cars"]![0]!["basePrice"] = "cheap"), "Game data 'cars', entry 0 (car index 0): 'basePrice' is not a number" },
        { "a missing name", With(d => d["cars"]![5]!.AsObject().Remove("name")), "Game data 'cars', entry 5 (car index 5): has no 'name'" },
        { "a layout gap", With(_ => { }, d => d["parkPosManage"]!.AsArray().RemoveAt(2)), "Game data 'layouts', place count 8: has no layout" },
        { "rows that do not add up", With(_ => { }, d => d["parkPosManage"]![0]!["RowColumns"] = new JsonArray(3, 2)), "Game data 'layouts', entry 0 (Tedad 6): 'RowColumns' must be whole numbers that add up to Tedad" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableFailsWithTheTableAndEntryNamed(string why, Func<string, string> read, string message)
    {
        // Throws accepts only this exact type, so a raw JSON or null reference exception fails the
        // row.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(read));
        Assert.True(message == e.Message, $"{why}: {e.Message}");
    }
}
