using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Rondavo.Online;
using Rondavo.Progression;

namespace Rondavo.Content;

/// <summary>
/// The game's data, read from the JSON files embedded in the assembly and checked when loaded.
/// A wrong table fails at start with a message that names the table and the entry.
/// </summary>
public sealed class GameContent
{
    /// <summary>The physical length of one lap of the road; the per-car rate divides by it.</summary>
    public const float LapLength = 19.39939f;

    private static readonly Lazy<GameContent> DefaultContent = new(Load);

    private GameContent(CarTables cars, CarTemplate[] templates, ParkingPosManage[] layouts, TycoonBoosts tycoon, Levels[] levels, ShopUpgrades shop, Achivment[] achivments, AdIdentifiers ads, WheelContent wheel, inviteReward[] inviteRewards)
    {
        Ads = ads;
        Wheel = wheel;
        Cars = cars;
        Templates = templates;
        Layouts = layouts;
        Tycoon = tycoon;
        LevelsInfo = levels;
        Shop = shop;
        Achivments = achivments;
        InviteReward = inviteRewards;
    }

    public static GameContent Default => DefaultContent.Value;

    public CarTables Cars { get; }

    /// <summary>One template per car index; template i has level i + 1.</summary>
    public IReadOnlyList<CarTemplate> Templates { get; }

    /// <summary>The lot layouts (<c>parkPosManage</c>).</summary>
    public IReadOnlyList<ParkingPosManage> Layouts { get; }

    /// <summary>The three boost ladders of the lot.</summary>
    public TycoonBoosts Tycoon { get; }

    /// <summary>The level table (<c>levelsInfo</c>): at least 52 entries, entry k for level k + 1.</summary>
    public IReadOnlyList<Levels> LevelsInfo { get; }

    /// <summary>The shop's upgrade ladders and coin packs.</summary>
    public ShopUpgrades Shop { get; }

    /// <summary>The achievement definitions (<c>achivments</c>): 29 entries, entry k for counter k + 1.</summary>
    public IReadOnlyList<Achivment> Achivments { get; }

    /// <summary>The ad network's identifiers as shipped (the game settings may replace them).</summary>
    public AdIdentifiers Ads { get; }

    /// <summary>The wheel of fortune: sectors, stop angles and easing curves.</summary>
    public WheelContent Wheel { get; }

    /// <summary>The invitation reward ladder (<c>InviteReward</c>): six steps, step k for the (k + 1)-th friend,
    /// the last one for every further friend.</summary>
    public IReadOnlyList<inviteReward> InviteReward { get; }

    public static GameContent Load() => Load(ReadResource);

    /// <summary>Loads from a reader of named documents (the embedded files, or test data).</summary>
    public static GameContent Load(Func<string, string> readDocument)
    {
        var (cars, templates) = CarTableLoader.Load(readDocument("cars.json"));
        var layouts = LayoutLoader.Load(readDocument("layouts.json"));
        var tycoon = TycoonLoader.Load(readDocument("tycoon.json"));
        var levels = LevelTableLoader.Load(readDocument("levels.json"), layouts);
        var shop = ShopLoader.Load(readDocument("shop.json"));
        var achivments = AchievementLoader.Load(readDocument("achievements.json"));
        var ads = AdIdentifiersLoader.Load(readDocument("ads.json"));
        var wheel = WheelLoader.Load(readDocument("wheel.json"));
        var inviteRewards = InviteRewardLoader.Load(readDocument("invite.json"), GameSprites.Fixed.ContainsKey);
        return new GameContent(cars, templates, layouts, tycoon, levels, shop, achivments, ads, wheel, inviteRewards);
    }

    public static string ReadResource(string fileName)
    {
        var assembly = typeof(GameContent).Assembly;
        using var stream = assembly.GetManifestResourceStream("Rondavo.Content." + fileName)
            ?? throw new ContentException(fileName, "file", "is not embedded in the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    internal static JsonElement Parse(string table, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(table, "file", "is not valid JSON: " + e.Message);
        }
    }

    internal static JsonElement Member(string table, string entry, JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var value))
        {
            throw new ContentException(table, entry, $"has no '{name}'");
        }
        return value;
    }

    internal static int Int(string table, string entry, JsonElement obj, string name)
    {
        var v = Member(table, entry, obj, name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
            ? i
            : throw new ContentException(table, entry, $"'{name}' is not a whole number");
    }

    internal static double Double(string table, string entry, JsonElement obj, string name)
    {
        var v = Member(table, entry, obj, name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)
            ? d
            : throw new ContentException(table, entry, $"'{name}' is not a number");
    }

    internal static string Text(string table, string entry, JsonElement obj, string name)
    {
        var v = Member(table, entry, obj, name);
        return v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())
            ? v.GetString()!
            : throw new ContentException(table, entry, $"'{name}' is not a text");
    }

    internal static string Invariant(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    internal static Assembly Assembly => typeof(GameContent).Assembly;
}
