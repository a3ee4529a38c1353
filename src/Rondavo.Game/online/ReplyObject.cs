using System.Text.Json;
using Rondavo.Core;

namespace Rondavo.Online;

/// <summary>One object of a decoded leaderboard reply, its members kept in order so that they can be read by
/// position as well as by name. Values are kept as text: a JSON string's value, or a number as written.</summary>
internal sealed class ReplyObject
{
    private readonly List<(string Name, string Text)> _members = [];

    public int Count => _members.Count;

    /// <summary>The member at <paramref name="position"/> (0 = first), or null.</summary>
    public string? At(int position) => position >= 0 && position < _members.Count ? _members[position].Text : null;

    /// <summary>The member named <paramref name="name"/>, or null.</summary>
    public string? Named(string name)
    {
        foreach (var (key, text) in _members)
        {
            if (key == name)
            {
                return text;
            }
        }
        return null;
    }

    /// <summary>An integer written as a number or as text ("7", "7.0"); false for anything else.</summary>
    public static bool TryInt(string? text, out int value)
    {
        value = 0;
        if (text == null)
        {
            return false;
        }
        text = text.Trim();
        if (NumberText.TryParseInt(text, out value))
        {
            return true;
        }
        if (NumberText.TryParseDouble(text, out double d) && double.IsFinite(d) && d == Math.Floor(d)
            && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>Parses a JSON array of objects; false when <paramref name="json"/> is not one. Elements that
    /// are not objects become empty objects, so positions stay as the server sent them.</summary>
    public static bool TryParseArray(string json, out List<ReplyObject> elements)
    {
        elements = [];
        try
        {
            // A quoted array decodes with a comma after its last element.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                var row = new ReplyObject();
                if (element.ValueKind == JsonValueKind.Object)
                {
                    foreach (var member in element.EnumerateObject())
                    {
                        row._members.Add((member.Name, member.Value.ValueKind switch
                        {
                            JsonValueKind.String => member.Value.GetString() ?? "",
                            JsonValueKind.Null => "",
                            _ => member.Value.GetRawText(),
                        }));
                    }
                }
                elements.Add(row);
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
