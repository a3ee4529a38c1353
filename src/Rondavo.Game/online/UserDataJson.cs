using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rondavo.Online;

/// <summary>
/// The cloud save as JSON text. Written compact and pure ASCII: members in record order, integers in decimal,
/// 64-bit numbers with up to 15 significant digits and ".0" when they would otherwise read as integers,
/// 32-bit numbers with up to 7, texts escaped with "\uXXXX" outside the printable ASCII range. Read by member
/// name at every level; unknown members are ignored and missing ones stay empty.
/// </summary>
public static class UserDataJson
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Write(CloudRecord record)
    {
        var json = new StringBuilder(8192);
        WriteRecord(json, record);
        return json.ToString();
    }

    /// <summary>Reads a <see cref="UserData"/>; false (and no record) for text that is not one JSON object.</summary>
    public static bool TryRead(string? text, out UserData? data)
    {
        data = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            var read = new UserData();
            ReadRecord(doc.RootElement, read);
            data = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // A text JSON cannot hold as a string (an escaped lone surrogate) is as unreadable as broken JSON.
            return false;
        }
    }

    internal static void WriteRecord(StringBuilder json, CloudRecord record)
    {
        json.Append('{');
        bool first = true;
        foreach (var member in record.Members())
        {
            if (!first)
            {
                json.Append(',');
            }
            first = false;
            WriteText(json, member.Name);
            json.Append(':');
            member.Write(json);
        }
        json.Append('}');
    }

    internal static void ReadRecord(JsonElement element, CloudRecord record)
    {
        record.Clear();
        var members = new Dictionary<string, CloudMember>(StringComparer.Ordinal);
        foreach (var member in record.Members())
        {
            members[member.Name] = member;
        }
        foreach (var property in element.EnumerateObject())
        {
            if (members.TryGetValue(property.Name, out var member))
            {
                member.Read(property.Value);
            }
        }
    }

    internal static void WriteInt(StringBuilder json, int value) => json.Append(value.ToString(Invariant));

    internal static void WriteDouble(StringBuilder json, double value)
    {
        // JSON has no NaN or infinity; such a value is sent as 0, which a restore does not write.
        if (!double.IsFinite(value))
        {
            value = 0;
        }
        string text = value.ToString("G15", Invariant);
        json.Append(text);
        if (!text.Contains('.') && !text.Contains('E'))
        {
            json.Append(".0");
        }
    }

    internal static void WriteFloat(StringBuilder json, float value)
    {
        if (!float.IsFinite(value))
        {
            value = 0;
        }
        json.Append(value.ToString("G7", Invariant));
    }

    internal static void WriteText(StringBuilder json, string text)
    {
        json.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    json.Append("\\\"");
                    break;
                case '\\':
                    json.Append("\\\\");
                    break;
                case '\n':
                    json.Append("\\n");
                    break;
                case '\r':
                    json.Append("\\r");
                    break;
                case '\t':
                    json.Append("\\t");
                    break;
                case '\f':
                    json.Append("\\f");
                    break;
                case '\b':
                    json.Append("\\b");
                    break;
                default:
                    if (c is < ' ' or > '~')
                    {
                        json.Append("\\u").Append(((int)c).ToString("X4", Invariant));
                    }
                    else
                    {
                        json.Append(c);
                    }
                    break;
            }
        }
        json.Append('"');
    }

    /// <summary>An integer member's value: a JSON number that fits, cut to a whole number.</summary>
    internal static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        if (element.TryGetInt32(out value))
        {
            return true;
        }
        if (element.TryGetDouble(out double d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)Math.Truncate(d);
            return true;
        }
        return false;
    }
}
