using System.Globalization;
using System.Text.Json;

namespace Rondavo.Server.Tests.Support;

/// <summary>Reads the server's replies the way the game reads them, so the tests see what a player would.</summary>
public static class GameReplies
{
    /// <summary>The game's decoding of the user endpoints' replies, step by step, then parsed as an array.</summary>
    public static JsonElement[] DecodeUserReply(string reply)
    {
        var text = reply.Trim()
            .Replace("]\"", ",")
            .Replace("\"[", "")
            .Replace("][", ",")
            .Replace("[", "")
            .Replace("]", "")
            .Replace("\\", "");
        using var doc = JsonDocument.Parse("[" + text + "]");
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    /// <summary>A member of a JSON object by its position, first member = 0.</summary>
    public static JsonElement Member(this JsonElement obj, int position) => obj.EnumerateObject().ElementAt(position).Value;

    /// <summary>The account check: the last character is the status, the text before it the record.</summary>
    public static (char Status, JsonElement? Record) DecodeAccountCheck(string reply)
    {
        var text = reply.Trim();
        var status = text[^1];
        var record = text[..^1];
        if (record.Length == 0)
        {
            return (status, null);
        }
        using var doc = JsonDocument.Parse(record);
        return (status, doc.RootElement.Clone());
    }

    /// <summary>The invitation status: brackets removed, then the two count1 texts read as integers.</summary>
    public static (int Received, int Waiting) DecodeInviteStatus(string reply)
    {
        using var doc = JsonDocument.Parse(reply.Trim().Replace("[", "").Replace("]", ""));
        int Count(string name) => int.Parse(doc.RootElement.GetProperty(name).GetProperty("count1").GetString()!, CultureInfo.InvariantCulture);
        return (Count("countRewardReceived"), Count("countRewardNotReceived"));
    }

    /// <summary>The gift reply: "done" first, then category, amount, reason lines and "---" per gift, ten at most.</summary>
    public static List<(int Category, int Amount, string Reason)> DecodeGifts(string reply)
    {
        var gifts = new List<(int, int, string)>();
        var lines = reply.Split('\n');
        if (!lines[0].Trim().ToLowerInvariant().StartsWith("done", StringComparison.Ordinal))
        {
            return gifts;
        }
        var i = 1;
        while (i + 1 < lines.Length && gifts.Count < 10)
        {
            var category = int.Parse(lines[i++], CultureInfo.InvariantCulture);
            var amount = int.Parse(lines[i++], CultureInfo.InvariantCulture);
            var reason = new List<string>();
            while (i < lines.Length && !lines[i].StartsWith("---", StringComparison.Ordinal))
            {
                reason.Add(lines[i++]);
            }
            i++;
            gifts.Add((category, amount, string.Join("\n", reason)));
        }
        return gifts;
    }
}
