using System.Globalization;
using System.Text;
using System.Text.Json;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// The cloud save record (the game's "gameData" JSON). The server keeps it byte for byte as the game wrote
/// it, except that the password member of "UserInfo" is removed: the record would otherwise carry the
/// player's password in the clear. A restore writes a text member only when the record holds it, so a
/// record without it leaves the device's own password alone.
/// </summary>
public static class SaveDocument
{
    private const int MaxDepth = 32;

    /// <summary>
    /// Checks that <paramref name="gameData"/> is a save the game can restore (a JSON object with its GameData
    /// record and a highest car level of at least 1) and gives the text to store, without the password, and the
    /// leaderboard id its player holds (GameData.UserInfoData.userid; null for none).
    /// </summary>
    public static bool TryPrepareForStorage(string gameData, out string stored, out int? playerId)
    {
        stored = "";
        var bytes = Encoding.UTF8.GetBytes(gameData);
        if (!IsRestorable(bytes, out playerId))
        {
            return false;
        }
        stored = RewriteUserInfo(bytes, members => members.Where(m => !IsPassword(m.Name)).ToList());
        return true;
    }

    /// <summary>What the save shows at a glance: the player's name, level, highest car and lifetime coins, each null
    /// where the text does not hold it as the game writes it (or is no JSON at all).</summary>
    public static SaveFacts FactsOf(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var game = Child(doc.RootElement, "GameData");
            var info = Child(game, "UserInfoData");
            var name = Child(info, "username") is { ValueKind: JsonValueKind.String } n ? InputText.Clean(n.GetString(), MaxNameLength) : null;
            return new SaveFacts(name, Int(info, "Level"), Int(Child(game, "CarsData"), "unlocked_car"),
                Child(info, "coinTotal") is { ValueKind: JsonValueKind.Number } t && t.TryGetDouble(out var total) ? total : null);
        }
        catch (JsonException)
        {
            return SaveFacts.None;
        }

        static int? Int(JsonElement e, string name) =>
            Child(e, name) is { ValueKind: JsonValueKind.Number } m && m.TryGetInt32(out var v) ? v : null;
    }

    /// <summary>A save's name is kept beside it for search and lists at most this long.</summary>
    public const int MaxNameLength = 64;

    private static JsonElement Child(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var m) ? m : default;

    /// <summary>The stored save with <paramref name="password"/> put back, for the player who just supplied it.</summary>
    public static string WithPassword(string stored, string password) =>
        RewriteUserInfo(Encoding.UTF8.GetBytes(stored), members =>
        {
            var list = members.Where(m => !IsPassword(m.Name)).ToList();
            var at = list.FindIndex(m => m.Name == "phoneNumber") + 1;
            list.Insert(at, new Member("pass", "\"pass\":" + Quote(password)));
            return list;
        });

    /// <summary>A JSON string as the game writes one: pure ASCII, everything else as \u escapes.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\f': sb.Append("\\f"); break;
                case '\b': sb.Append("\\b"); break;
                default:
                    if (c is < ' ' or > '~')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    private static bool IsPassword(string memberName) => string.Equals(memberName, "pass", StringComparison.OrdinalIgnoreCase);

    private static bool IsRestorable(byte[] bytes, out int? playerId)
    {
        playerId = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var root = doc.RootElement;
            if (!(root.ValueKind == JsonValueKind.Object
                && (!root.TryGetProperty("UserInfo", out var info) || info.ValueKind == JsonValueKind.Object)
                && root.TryGetProperty("GameData", out var game) && game.ValueKind == JsonValueKind.Object
                && game.TryGetProperty("CarsData", out var cars) && cars.ValueKind == JsonValueKind.Object
                // The restore offer shows the picture of this car level, so a save without one cannot be offered.
                && cars.TryGetProperty("unlocked_car", out var level) && level.ValueKind == JsonValueKind.Number
                && level.TryGetInt32(out var unlocked) && unlocked >= 1))
            {
                return false;
            }
            playerId = PlayerIdOf(game);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static int? PlayerIdOf(JsonElement game) =>
        game.TryGetProperty("UserInfoData", out var info) && info.ValueKind == JsonValueKind.Object
        && info.TryGetProperty("userid", out var id) && id.ValueKind == JsonValueKind.Number
        && id.TryGetInt32(out var userId) && userId > 0
            ? userId
            : null;

    private readonly record struct Member(string Name, string Text);

    /// <summary>
    /// Replaces each top-level "UserInfo" object by one rebuilt from the members that <paramref name="change"/>
    /// keeps; every member's text, and everything outside those objects, stays as it was.
    /// </summary>
    private static string RewriteUserInfo(byte[] bytes, Func<List<Member>, List<Member>> change)
    {
        var edits = new List<(int Start, int End, string Text)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isUserInfo = reader.ValueTextEquals("UserInfo"u8);
            reader.Read();
            if (!isUserInfo || reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            var objectStart = (int)reader.TokenStartIndex;
            var members = new List<Member>();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var memberStart = (int)reader.TokenStartIndex;
                var name = reader.GetString()!;
                reader.Read();
                reader.Skip();
                var memberEnd = (int)reader.BytesConsumed;
                members.Add(new Member(name, Encoding.UTF8.GetString(bytes, memberStart, memberEnd - memberStart)));
            }
            var objectEnd = (int)reader.BytesConsumed;
            edits.Add((objectStart, objectEnd, "{" + string.Join(",", change(members).Select(m => m.Text)) + "}"));
        }
        var text = new StringBuilder();
        var at = 0;
        foreach (var (start, end, replacement) in edits)
        {
            text.Append(Encoding.UTF8.GetString(bytes, at, start - at)).Append(replacement);
            at = end;
        }
        return text.Append(Encoding.UTF8.GetString(bytes, at, bytes.Length - at)).ToString();
    }
}
