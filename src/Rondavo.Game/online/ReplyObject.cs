using System.Text;
using System.Text.Json;
using Rondavo.Core;

namespace Rondavo.Online;

/// <summary>One object of a decoded server reply, its members kept in order. Values are kept as text: a JSON
/// string's value, a number as written, true/false; nested objects and arrays as empty text.</summary>
internal sealed class ReplyObject
{
    private readonly List<(string Name, string Text)> _members = [];

    public int Count => _members.Count;

    /// <summary>The one member named <paramref name="name"/>: false when there is none, or more than one (a
    /// reply that says two things is read as saying neither).</summary>
    public bool TryNamed(string name, out string text)
    {
        text = "";
        bool found = false;
        foreach (var (key, value) in _members)
        {
            if (key != name)
            {
                continue;
            }
            if (found)
            {
                text = "";
                return false;
            }
            found = true;
            text = value;
        }
        return found;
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

    /// <summary>A finite number of 0 or more, written as a number or as text.</summary>
    public static bool TryAmount(string? text, out double value)
    {
        value = 0;
        return text != null && NumberText.TryParseDouble(text.Trim(), out value) && double.IsFinite(value) && value >= 0;
    }

    /// <summary>
    /// Reads the first <paramref name="maxElements"/> elements of a JSON array of objects; false when the text
    /// is not one. Elements that are not objects become empty objects, so positions stay as the server sent
    /// them. Reading stops once enough elements are read, so a huge reply costs no more than the part used;
    /// <paramref name="complete"/> false says the text was cut short, and the whole elements before the cut stand.
    /// Any fault of the text, including a string JSON can carry but .NET cannot (an escaped lone surrogate),
    /// is a false, never an exception.
    /// </summary>
    public static bool TryParseArray(string json, int maxElements, bool complete, out List<ReplyObject> elements)
    {
        elements = [];
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), complete,
                new JsonReaderState(new JsonReaderOptions { AllowTrailingCommas = true, MaxDepth = 16 }));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                return false;
            }
            while (elements.Count < maxElements)
            {
                if (!reader.Read())
                {
                    return !complete;
                }
                if (reader.TokenType == JsonTokenType.EndArray)
                {
                    return !complete || !reader.Read();
                }
                var row = new ReplyObject();
                if (!row.ReadElement(ref reader))
                {
                    // Cut inside this element: the ones before it stand.
                    return !complete;
                }
                elements.Add(row);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            elements = [];
            return false;
        }
    }

    /// <summary>Reads the element the reader stands on; false when the text ends inside it.</summary>
    private bool ReadElement(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return reader.TrySkip();
        }
        while (true)
        {
            if (!reader.Read())
            {
                return false;
            }
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return true;
            }
            string name = reader.GetString() ?? "";
            if (!reader.Read())
            {
                return false;
            }
            string text;
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    text = reader.GetString() ?? "";
                    break;
                case JsonTokenType.Number:
                    // One buffer: a value is never split across segments.
                    text = Encoding.UTF8.GetString(reader.ValueSpan);
                    break;
                case JsonTokenType.True:
                    text = "true";
                    break;
                case JsonTokenType.False:
                    text = "false";
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    if (!reader.TrySkip())
                    {
                        return false;
                    }
                    text = "";
                    break;
                default:
                    text = "";
                    break;
            }
            _members.Add((name, text));
        }
    }
}
