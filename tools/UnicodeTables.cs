// Makes the game's character property tables from the Unicode data files (Debian's unicode-data package):
//   dotnet run tools/UnicodeTables.cs -- [/usr/share/unicode]
// It writes the bidirectional classes and bracket pairs for the window's text and the line-break classes for
// every layout. Run it again when the Unicode version moves on; the conformance tests then check the result.
using System.Globalization;
using System.Text;

string folder = args.Length > 0 ? args[0] : "/usr/share/unicode";
// The repository: the folder above this file's, or the working folder.
string root = AppContext.GetData("EntryPointFileDirectoryPath") is string here ? Path.GetFullPath(Path.Combine(here, "..")) : Directory.GetCurrentDirectory();
string version = File.ReadLines(Path.Combine(folder, "LineBreak.txt")).First().Split('-', '.')[1..4] is var v ? string.Join(".", v) : "";

const int Max = 0x110000;

// Bidi_Class: the defaults of unassigned code points first, then the listed values.
string[] bidiNames = ["L", "R", "AL", "EN", "ES", "ET", "AN", "CS", "NSM", "BN", "B", "S", "WS", "ON", "LRE", "LRO", "RLE", "RLO", "PDF", "LRI", "RLI", "FSI", "PDI"];
var longBidi = new Dictionary<string, string>
{
    ["Left_To_Right"] = "L", ["Right_To_Left"] = "R", ["Arabic_Letter"] = "AL", ["European_Terminator"] = "ET",
    ["Boundary_Neutral"] = "BN",
};
var bidi = new byte[Max];
Fill(Path.Combine(folder, "extracted", "DerivedBidiClass.txt"), bidi, name => (byte)Array.IndexOf(bidiNames, longBidi.GetValueOrDefault(name, name)));

// Line_Break with what the rules need beside it: East_Asian_Width for opening and closing punctuation,
// Extended_Pictographic of unassigned code points, and the general category of South East Asian letters.
string[] lbNames = ["BK", "CR", "LF", "CM", "NL", "SG", "WJ", "ZW", "GL", "SP", "ZWJ", "B2", "BA", "BB", "HY", "CB", "CL", "CP", "EX", "IN", "NS", "OP", "QU", "IS", "NU", "PO", "PR", "SY", "AI", "AL", "CJ", "EB", "EM", "H2", "H3", "HL", "ID", "JL", "JV", "JT", "RI", "SA", "XX"];
var lb = new byte[Max];
Fill(Path.Combine(folder, "LineBreak.txt"), lb, name => (byte)Array.IndexOf(lbNames, name));
var wide = new bool[Max];
var eaw = new byte[Max];
string[] eawNames = ["N", "A", "H", "W", "F", "Na"];
Fill(Path.Combine(folder, "EastAsianWidth.txt"), eaw, name => (byte)Array.IndexOf(eawNames, name));
for (int c = 0; c < Max; c++)
{
    wide[c] = eawNames[eaw[c]] is "F" or "W" or "H";
}
var pictographic = new bool[Max];
foreach (var (from, to, value) in Lines(Path.Combine(folder, "emoji", "emoji-data.txt")))
{
    if (value == "Extended_Pictographic")
    {
        for (int c = from; c <= to; c++)
        {
            pictographic[c] = true;
        }
    }
}
var category = new string[Max];
Array.Fill(category, "Cn");
foreach (var (from, to, value) in Lines(Path.Combine(folder, "extracted", "DerivedGeneralCategory.txt")))
{
    for (int c = from; c <= to; c++)
    {
        category[c] = value;
    }
}

// Rule LB1 resolves the classes an implementation without a dictionary cannot use; the flags carry the rest.
var lineBreak = new byte[Max];
for (int c = 0; c < Max; c++)
{
    string name = lbNames[lb[c]] switch
    {
        "AI" or "SG" or "XX" => "AL",
        "SA" => category[c] is "Mn" or "Mc" ? "CM" : "AL",
        "CJ" => "NS",
        var other => other,
    };
    int value = Array.IndexOf(lbNames, name);
    if (name is "OP" or "CP" && wide[c])
    {
        value |= 0x40;
    }
    if (pictographic[c] && category[c] == "Cn")
    {
        value |= 0x80;
    }
    lineBreak[c] = (byte)value;
}

var brackets = new List<(int Code, int Pair, bool Opens)>();
foreach (string line in File.ReadLines(Path.Combine(folder, "BidiBrackets.txt")))
{
    string data = line.Split('#')[0].Trim();
    if (data.Length == 0)
    {
        continue;
    }
    var f = data.Split(';').Select(s => s.Trim()).ToArray();
    brackets.Add((Hex(f[0]), Hex(f[1]), f[2] == "o"));
}

var bidiOut = new StringBuilder();
bidiOut.Append(Header("Rondavo.Desktop.Text", "BidiData", $"Bidirectional classes (Bidi_Class) and bracket pairs (Bidi_Paired_Bracket, Bidi_Paired_Bracket_Type) of Unicode {version}: <see cref=\"Ranges\"/> holds the first code point of each range shifted left by 8 with its <see cref=\"BidiClass\"/> in the low byte."));
Ranges(bidiOut, bidi);
bidiOut.AppendLine();
bidiOut.AppendLine("    /// <summary>Each bracket's code point shifted left by 32 with its pair's code point, and 1 &lt;&lt; 31 for an opening one, ordered by code point.</summary>");
bidiOut.AppendLine("    public static ReadOnlySpan<ulong> Brackets =>");
bidiOut.AppendLine("    [");
foreach (var chunk in brackets.Select(b => $"0x{((ulong)b.Code << 32 | (uint)b.Pair | (b.Opens ? 1UL << 31 : 0)):X}").Chunk(6))
{
    bidiOut.AppendLine("        " + string.Join(", ", chunk) + ",");
}
bidiOut.AppendLine("    ];");
bidiOut.AppendLine("}");
File.WriteAllText(Path.Combine(root, "src", "Rondavo.Desktop", "text", "BidiData.cs"), bidiOut.ToString());

var lbOut = new StringBuilder();
lbOut.Append(Header("Rondavo.Platform.Unicode", "LineBreakData", $"Line-break classes (Line_Break) of Unicode {version} after rule LB1: <see cref=\"Ranges\"/> holds the first code point of each range shifted left by 8 with its <see cref=\"LineBreakClass\"/> in the low six bits, 0x40 for East Asian wide opening and closing punctuation and 0x80 for unassigned pictographic code points."));
Ranges(lbOut, lineBreak);
lbOut.AppendLine("}");
File.WriteAllText(Path.Combine(root, "src", "Rondavo.Game", "platform", "unicode", "LineBreakData.cs"), lbOut.ToString());
Console.WriteLine($"Unicode {version}: {Count(bidi)} bidi ranges, {brackets.Count} brackets, {Count(lineBreak)} line-break ranges");

static string Header(string space, string name, string summary) => $$"""
    // Made by tools/UnicodeTables.cs from the Unicode data files; do not edit by hand.
    namespace {{space}};

    /// <summary>{{summary}}</summary>
    internal static class {{name}}
    {

    """;

static int Count(byte[] values) => Enumerable.Range(0, values.Length).Count(c => c == 0 || values[c] != values[c - 1]);

static void Ranges(StringBuilder s, byte[] values)
{
    var starts = Enumerable.Range(0, values.Length).Where(c => c == 0 || values[c] != values[c - 1]).ToList();
    s.AppendLine("    public static ReadOnlySpan<uint> Ranges =>");
    s.AppendLine("    [");
    foreach (var chunk in starts.Select(c => $"0x{(uint)c << 8 | values[c]:X8}").Chunk(10))
    {
        s.AppendLine("        " + string.Join(", ", chunk) + ",");
    }
    s.AppendLine("    ];");
}

static void Fill(string file, byte[] into, Func<string, byte> value)
{
    foreach (string line in File.ReadLines(file))
    {
        const string missing = "# @missing:";
        if (line.StartsWith(missing, StringComparison.Ordinal))
        {
            var f = line[missing.Length..].Split(';').Select(s => s.Trim()).ToArray();
            var (from, to) = Range(f[0]);
            Set(from, to, f[1]);
        }
    }
    foreach (var (from, to, name) in Lines(file))
    {
        Set(from, to, name);
    }

    void Set(int from, int to, string name)
    {
        byte b = value(name);
        if (b == byte.MaxValue)
        {
            throw new InvalidDataException($"{file}: unknown value {name}");
        }
        Array.Fill(into, b, from, to - from + 1);
    }
}

static IEnumerable<(int From, int To, string Value)> Lines(string file)
{
    foreach (string line in File.ReadLines(file))
    {
        string data = line.Split('#')[0].Trim();
        if (data.Length == 0)
        {
            continue;
        }
        var f = data.Split(';').Select(s => s.Trim()).ToArray();
        var (from, to) = Range(f[0]);
        yield return (from, to, f[1]);
    }
}

static (int From, int To) Range(string text)
{
    var p = text.Split("..");
    return (Hex(p[0]), Hex(p[^1]));
}

static int Hex(string s) => int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
