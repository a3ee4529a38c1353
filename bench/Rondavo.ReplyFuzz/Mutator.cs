/*
 * Turns a good reply into a broken or extreme one, with every choice drawn from the one Random it
 * was given. Mutate may first change the parsed JSON tree through ChangeTree, which finds its
 * objects and arrays with Collect and takes new values from Extreme. The tree is then written back
 * to text, where Twice may add a field and ChangeText may damage the syntax. Text that is not a
 * JSON object or array gets only the text edits.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Rondavo.ReplyFuzz;

/// <summary>
/// Makes hostile replies out of good ones: changes to the JSON tree where the reply is JSON (fields renamed,
/// dropped, given twice, reordered, set to extreme values, rows repeated by the thousand), then changes to the
/// text (characters replaced, tokens put in, spans cut, repeated or swapped, the end cut off).
/// </summary>
public sealed class Mutator(Random random)
{
    /// <summary>
    /// Inserted at any position without regard to syntax, so many of them break the JSON while
    /// others change a number or a string. They include values just past a type's range, such as
    /// 2147483648 for int and 1e309 for double.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"\\u0000\"", "-1", "0", "-0", "1", "2147483647", "2147483648", "-2147483649",
        "1e308", "1e309", "-1e308", "5e-324", "1e117", "NaN", "Infinity", "null", "true", "false", "\"\"", "\"", "\\",
        "[", "]", "{", "}", ",", ":", "]\"", "\"[", "][", "\"rank\":", "\"coin\":", "\"id\":", "\"username\":",
        "\"version\":", "\"force\":", "\"count1\":", "\n", "\r\n", "---", "done", "4", "98", "\u202e", "\ufeff",
        "\u0645\u0646", "\t", " ", "\"x\":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]",
    ];

    private static readonly string Alphabet = "{}[],:\"\\-+.eE0123456789 \n\tabcxyz_\u0645\u06CC\u0000\u0007\u00a0\ud800";

    /// <summary>
    /// Also drawn from by the caller if it keeps the generator, so an extra draw anywhere shifts
    /// all the later mutations of a seed.
    /// </summary>
    public Random Random { get; } = random;

    /// <summary>
    /// About half the calls try the tree first. Half of those that succeed return there, so that
    /// well-formed JSON with odd content gets past the parser and reaches the reader's own checks;
    /// the rest also take one to four text edits.
    /// </summary>
    public string Mutate(string seed)
    {
        string text = seed;
        if (Random.Next(2) == 0 && TryTree(text, out var tree))
        {
            int changes = 1 + Random.Next(3);
            for (int i = 0; i < changes; i++)
            {
                ChangeTree(tree);
            }
            text = tree.ToJsonString();
            // Fields given twice cannot be held by the tree: put one in by text.
            if (Random.Next(4) == 0)
            {
                text = Twice(text);
            }
            if (Random.Next(2) == 0)
            {
                return text;
            }
        }
        int edits = 1 + Random.Next(4);
        for (int i = 0; i < edits; i++)
        {
            text = ChangeText(text);
        }
        return text;
    }

    /// <summary>One of the values that break readers: extremes of each kind.</summary>
    public JsonNode? Extreme()
    {
        // The numbered arms and the default each have a chance of 1 in 24. A new node is made on
        // each call, because a JsonNode can have only one parent. The null arm stands for a JSON
        // null.
        return Random.Next(24) switch
        {
            0 => int.MinValue,
            1 => -1,
            2 => 0,
            3 => 1,
            4 => int.MaxValue,
            5 => 1e12,
            6 => 1e308,
            7 => -1e308,
            8 => 5e-324,
            9 => 1e117,
            10 => 0.5,
            11 => Random.Next(-100, 100),
            12 => "",
            13 => new string('x', 10000),
            14 => "\ud800",
            15 => "a\u0000b\nc",
            16 => "98000null1",
            17 => "{\"listCars\":[{\"level\":" + Random.Next(-5, 80) + ",\"driving\":true,\"parkingIndex\":" + Random.Next(-5, 30) + "}],\"listBoxes\":[]}",
            18 => "not json",
            19 => null,
            20 => true,
            21 => new JsonArray(1, 2, 3),
            22 => new JsonObject { ["a"] = 1 },
            _ => Random.Next(2) == 0 ? "2024,05,01,09,30,00" : "9999,12,31,23,59,59",
        };
    }

    /// <summary>
    /// Accepts only an object or an array, since a bare number or string has nothing inside to
    /// change. On false the tree is null and must not be used.
    /// </summary>
    private static bool TryTree(string text, out JsonNode tree)
    {
        tree = null!;
        try
        {
            var node = JsonNode.Parse(text);
            if (node is JsonObject or JsonArray)
            {
                tree = node;
                return true;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
        }
        return false;
    }

    /// <summary>
    /// Makes one change. The containers are collected anew each time because an earlier change may
    /// have removed some or added others. An array is chosen in 1 of 6 calls when there is one; if
    /// it is empty, a field is changed instead.
    /// </summary>
    private void ChangeTree(JsonNode tree)
    {
        var objects = new List<JsonObject>();
        var arrays = new List<JsonArray>();
        Collect(tree, objects, arrays);
        if (arrays.Count > 0 && Random.Next(6) == 0)
        {
            var array = arrays[Random.Next(arrays.Count)];
            if (array.Count > 0)
            {
                // Rows by the thousand, or their order turned.
                var row = array[Random.Next(array.Count)];
                int copies = Random.Next(8) == 0 ? Random.Next(1000, 20000) : Random.Next(1, 5);
                for (int i = 0; i < copies; i++)
                {
                    // The clone is required: adding a node that already has a parent throws.
                    array.Add(row?.DeepClone());
                }
                return;
            }
        }
        if (objects.Count == 0)
        {
            return;
        }
        var obj = objects[Random.Next(objects.Count)];
        var keys = obj.Select(p => p.Key).ToList();
        if (keys.Count == 0)
        {
            obj["x"] = Extreme();
            return;
        }
        string key = keys[Random.Next(keys.Count)];
        switch (Random.Next(6))
        {
            case 0:
                var value = obj[key];
                obj.Remove(key);
                // If the new name is already in the object, its value is replaced and the object
                // ends up one field shorter.
                obj[Rename(key)] = value?.DeepClone();
                break;
            case 1:
                obj.Remove(key);
                break;
            case 2:
                // Reordered: the field goes last.
                var moved = obj[key]?.DeepClone();
                // Without the removal, the indexer would set the value in place and the order
                // would not change.
                obj.Remove(key);
                obj[key] = moved;
                break;
            // Draws 3 to 5 land here, so half of the field changes set an extreme value.
            default:
                obj[key] = Extreme();
                break;
        }
    }

    /// <summary>
    /// For "username" this gives "USERNAME", "usernames", "sername" or "name". The length test
    /// keeps a one-letter key from becoming empty.
    /// </summary>
    private string Rename(string key) => Random.Next(4) switch
    {
        0 => key.ToUpperInvariant(),
        1 => key + "s",
        2 => key.Length > 1 ? key[1..] : "_",
        _ => "name",
    };

    /// <summary>
    /// Puts a field right after a brace found from a random position, or after the first brace when
    /// none follows. {"id":5} can become {"id":-1,"id":5}; the name is doubled only if the object
    /// already had it. In an empty object the trailing comma makes the JSON invalid. Text without a
    /// brace comes back unchanged.
    /// </summary>
    private string Twice(string text)
    {
        int at = text.IndexOf('{', Random.Next(Math.Max(1, text.Length)) % Math.Max(1, text.Length));
        if (at < 0)
        {
            at = text.IndexOf('{');
        }
        if (at < 0)
        {
            return text;
        }
        string[] names = ["rank", "coin", "id", "username", "version", "force", "count1", "coinTotal", "Level", "helpStep"];
        string field = $"\"{names[Random.Next(names.Length)]}\":{Extreme()?.ToJsonString() ?? "null"},";
        return text.Insert(at + 1, field);
    }

    private static void Collect(JsonNode? node, List<JsonObject> objects, List<JsonArray> arrays)
    {
        switch (node)
        {
            case JsonObject o:
                objects.Add(o);
                foreach (var (_, child) in o)
                {
                    Collect(child, objects, arrays);
                }
                break;
            case JsonArray a:
                arrays.Add(a);
                foreach (var child in a)
                {
                    Collect(child, objects, arrays);
                }
                break;
        }
    }

    /// <summary>
    /// Makes one edit. The position may equal the length, which suits an insert; the cases that
    /// need an existing character clamp it to the last one. A case whose length guard fails falls
    /// to the default, which only adds white space, so empty text is handled too.
    /// </summary>
    private string ChangeText(string text)
    {
        int at = text.Length == 0 ? 0 : Random.Next(text.Length + 1);
        switch (Random.Next(8))
        {
            case 0 when text.Length > 0:
                var b = new StringBuilder(text);
                b[Math.Min(at, text.Length - 1)] = Alphabet[Random.Next(Alphabet.Length)];
                return b.ToString();
            case 1:
            case 2:
                return text.Insert(at, Tokens[Random.Next(Tokens.Length)]);
            case 3 when text.Length > 0:
                return text.Remove(Math.Min(at, text.Length - 1), Math.Min(text.Length - Math.Min(at, text.Length - 1), 1 + Random.Next(8)));
            case 4 when text.Length > 0:
                int start = Math.Min(at, text.Length - 1);
                string span = text.Substring(start, Math.Min(text.Length - start, 1 + Random.Next(40)));
                // One time in five the span is repeated 100 to 4999 times; with 40 characters that
                // adds almost 200,000.
                int times = Random.Next(5) == 0 ? Random.Next(100, 5000) : Random.Next(1, 4);
                return text.Insert(start, string.Concat(Enumerable.Repeat(span, times)));
            case 5 when text.Length > 2:
                // Keeps 0 to length - 1 characters, so at least the last is lost and the result
                // may be empty.
                return text[..Random.Next(text.Length)];
            case 6 when text.Length > 8:
                int a1 = Random.Next(text.Length / 2), a2 = text.Length / 2 + Random.Next(text.Length / 2);
                // The limits keep the first span within the first half and the second within the
                // text, so they cannot overlap. With length 10, a1 3, a2 7 and a drawn length of
                // 4, min(4, min(2, 3)) = 2, so characters 3-4 and 7-8 change places.
                int len = Math.Min(1 + Random.Next(6), Math.Min(text.Length / 2 - a1, text.Length - a2));
                if (len <= 0)
                {
                    return text;
                }
                string first = text.Substring(a1, len), second = text.Substring(a2, len);
                return text[..a1] + second + text[(a1 + len)..a2] + first + text[(a2 + len)..];
            default:
                return " " + text + (Random.Next(2) == 0 ? "\n" : "");
        }
    }
}
