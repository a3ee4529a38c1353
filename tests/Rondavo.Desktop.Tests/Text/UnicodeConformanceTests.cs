/*
 * Reads each data file line by line, drops what follows a "#", turns the rest into input and
 * expected results, and gathers mismatches so that Report asserts once, after the whole file. The
 * bare classes of BidiTest.txt go through Run straight to BidiAlgorithm, while the characters of
 * BidiCharacterTest.txt go through BidiParagraph as a string. Both paths mark a removed character
 * with level -1 and take the visual order from Order, so results compare directly with the files'
 * "x" entries. Line breaks are compared as UTF-16 positions.
 */
using System.Globalization;
using System.Text;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Desktop.Text;
using Rondavo.Platform.Unicode;
using Xunit.Abstractions;

namespace Rondavo.Desktop.Tests.Text;

/// <summary>
/// The Unicode Consortium's own test files for the bidirectional algorithm (BidiTest.txt: classes under each
/// paragraph direction; BidiCharacterTest.txt: real text with brackets) and for line breaking
/// (LineBreakTest.txt), run case by case against the game's implementations. Every case must pass.
/// </summary>
public sealed class UnicodeConformanceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Keyed by the enum's member names, so a class name in BidiTest.txt has to match a member
    /// letter for letter; an unknown one throws and ends the test instead of counting as a failure.
    /// </summary>
    private static readonly Dictionary<string, BidiClass> ClassNames =
        Enum.GetValues<BidiClass>().ToDictionary(c => c.ToString(), c => c);

    [UnicodeFact]
    public void BidiTestPasses()
    {
        int passed = 0;
        var failures = new List<string>();
        int[] levels = [];
        int[] order = [];
        int lineNumber = 0;
        foreach (string raw in File.ReadLines(UnicodeFactAttribute.File("BidiTest.txt")))
        {
            // Counted before anything is skipped, so a failure names the line's real number in the
            // file.
            lineNumber++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            if (line.StartsWith("@Levels:", StringComparison.Ordinal))
            {
                levels = [.. Fields(line["@Levels:".Length..]).Select(f => f == "x" ? -1 : int.Parse(f, CultureInfo.InvariantCulture))];
                continue;
            }
            if (line.StartsWith("@Reorder:", StringComparison.Ordinal))
            {
                // Nothing after the colon gives an empty array, which matches what Order returns
                // when all characters of a case are removed.
                order = [.. Fields(line["@Reorder:".Length..]).Select(f => int.Parse(f, CultureInfo.InvariantCulture))];
                continue;
            }
            if (line.StartsWith('@'))
            {
                continue;
            }
            var parts = line.Split(';');
            var types = Fields(parts[0]).Select(f => ClassNames[f]).ToArray();
            int set = int.Parse(parts[1].Trim(), CultureInfo.InvariantCulture);
            // 1: auto, 2: left to right, 4: right to left.
            foreach (var (bit, level) in new[] { (1, -1), (2, 0), (4, 1) })
            {
                // The set is a bit mask, so one line holds up to three cases: 3 runs auto and left
                // to right (3 & 4 is 0), 7 runs all three.
                if ((set & bit) == 0)
                {
                    continue;
                }
                // There are only classes here and no characters, hence no brackets; the resolved
                // paragraph level is dropped because these lines give none to compare.
                var (gotLevels, gotOrder) = Run(types, [], level, out _);
                if (gotLevels.SequenceEqual(levels) && gotOrder.SequenceEqual(order))
                {
                    passed++;
                }
                else
                {
                    failures.Add($"line {lineNumber} ({parts[0].Trim()}, paragraph {level}): levels {string.Join(" ", gotLevels)} expected {string.Join(" ", levels)}; order {string.Join(" ", gotOrder)} expected {string.Join(" ", order)}");
                }
            }
        }
        Report("BidiTest.txt", passed, failures);
    }

    [UnicodeFact]
    public void BidiCharacterTestPasses()
    {
        int passed = 0;
        var failures = new List<string>();
        int lineNumber = 0;
        foreach (string raw in File.ReadLines(UnicodeFactAttribute.File("BidiCharacterTest.txt")))
        {
            lineNumber++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var f = line.Split(';');
            int[] codes = [.. Fields(f[0]).Select(Hex)];
            int direction = int.Parse(f[1], CultureInfo.InvariantCulture);
            int paragraph = int.Parse(f[2], CultureInfo.InvariantCulture);
            int[] levels = [.. Fields(f[3]).Select(x => x == "x" ? -1 : int.Parse(x, CultureInfo.InvariantCulture))];
            int[] order = [.. Fields(f[4]).Select(x => int.Parse(x, CultureInfo.InvariantCulture))];

            // Through the text path the window uses: UTF-16, one unit a character here (all are in the basic plane
            // or checked by their first unit).
            string text = string.Concat(codes.Select(char.ConvertFromUtf32));
            // The file counts code points but the resolved levels are per UTF-16 unit, so this
            // maps one to the other: for 05D0 1F600 0061 it holds 0, 1, 3, as the middle character
            // takes two units.
            int[] firstUnit = new int[codes.Length];
            for (int k = 0, u = 0; k < codes.Length; k++)
            {
                firstUnit[k] = u;
                u += codes[k] > 0xFFFF ? 2 : 1;
            }
            // The file writes auto direction as 2 where Resolve takes -1; 0 and 1 already are the
            // paragraph levels.
            var resolved = BidiParagraph.Resolve(text, direction == 2 ? -1 : direction);
            var unitLevels = resolved.LineLevels(0, text.Length);
            var types = codes.Select(BidiCharacters.Classify).ToArray();
            var gotLevels = new int[codes.Length];
            for (int k = 0; k < codes.Length; k++)
            {
                // The removed characters are told by their own class here, since the levels are
                // read from the paragraph by unit and carry no such mark.
                gotLevels[k] = Removed(types[k]) ? -1 : unitLevels[firstUnit[k]];
            }
            // Made from the levels per code point, so the order holds code point indexes like the
            // file's, not string positions.
            var gotOrder = Order(gotLevels);
            if (resolved.Level == paragraph && gotLevels.SequenceEqual(levels) && gotOrder.SequenceEqual(order))
            {
                passed++;
            }
            else
            {
                failures.Add($"line {lineNumber} ({f[0]}; {direction}): paragraph {resolved.Level} expected {paragraph}; levels {string.Join(" ", gotLevels.Select(l => l < 0 ? "x" : l.ToString(CultureInfo.InvariantCulture)))} expected {f[3]}; order {string.Join(" ", gotOrder)} expected {f[4]}");
            }
        }
        Report("BidiCharacterTest.txt", passed, failures);
    }

    [UnicodeFact]
    public void LineBreakTestPasses()
    {
        int passed = 0;
        var failures = new List<string>();
        int lineNumber = 0;
        foreach (string raw in File.ReadLines(UnicodeFactAttribute.File(Path.Combine("auxiliary", "LineBreakTest.txt"))))
        {
            lineNumber++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var text = new StringBuilder();
            var expected = new List<int>();
            foreach (string token in Fields(line))
            {
                if (token == "÷")
                {
                    // A break mark before any text is not recorded, but the one at the end is, so
                    // the end of the text must be among the opportunities: "× 0023 × 0020 ÷ 0023
                    // ÷" expects 2 and 3.
                    if (text.Length > 0)
                    {
                        expected.Add(text.Length);
                    }
                }
                else if (token != "×")
                {
                    text.Append(char.ConvertFromUtf32(Hex(token)));
                }
            }
            var got = LineBreaker.Opportunities(text.ToString()).Select(b => b.Position).ToList();
            if (got.SequenceEqual(expected))
            {
                passed++;
            }
            else
            {
                failures.Add($"line {lineNumber}: {line} gave breaks at {string.Join(" ", got)} (UTF-16 units), expected {string.Join(" ", expected)}");
            }
        }
        Report("LineBreakTest.txt", passed, failures);
    }

    /// <summary>Levels (-1 for characters X9 removes) and the visual order of the rest, as the files give them.</summary>
    private static (int[] Levels, int[] Order) Run(BidiClass[] types, int[] brackets, int paragraphLevel, out int level)
    {
        // Goes in as the wanted level (-1 for auto) and by reference, because LineLevels and the
        // caller need the level that Resolve leaves in it.
        level = paragraphLevel;
        var resolved = BidiAlgorithm.Resolve(types, brackets, ref level, out var removed);
        var lineLevels = new byte[types.Length];
        // The whole input is treated as a single line, from 0 to its length.
        BidiAlgorithm.LineLevels(types, resolved, 0, types.Length, level, lineLevels);
        var levels = new int[types.Length];
        for (int k = 0; k < types.Length; k++)
        {
            levels[k] = removed[k] ? -1 : lineLevels[k];
        }
        return (levels, Order(levels));
    }

    /// <summary>The visual order (L2) of the characters that have a level.</summary>
    private static int[] Order(int[] levels)
    {
        // VisualOrder sees only the kept characters, so its result indexes that shorter list and
        // is mapped back: levels 1, -1, 1 keep 0 and 2, the order of the two is 1, 0, and the
        // result is 2, 0. Dropping the negative levels first also keeps the cast to byte exact.
        var kept = Enumerable.Range(0, levels.Length).Where(k => levels[k] >= 0).ToArray();
        var order = BidiLine.VisualOrder([.. kept.Select(k => (byte)levels[k])]);
        return [.. order.Select(i => kept[i])];
    }

    /// <summary>
    /// Isolate characters are not in this list: they keep a level and a place in the visual order.
    /// </summary>
    private static bool Removed(BidiClass type) =>
        type is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF or BidiClass.BN;

    /// <summary>
    /// The counts are written out on success too; the failure message shows the first 25 cases at
    /// most, as one mistake can fail thousands.
    /// </summary>
    private void Report(string file, int passed, List<string> failures)
    {
        output.WriteLine($"{file}: {passed} passed, {failures.Count} failed");
        Assert.True(failures.Count == 0, $"{file}: {passed} passed, {failures.Count} failed:\n" + string.Join("\n", failures.Take(25)));
    }

    /// <summary>
    /// Runs of blanks give no empty fields, so an empty or blank string yields an empty array
    /// rather than a parse error.
    /// </summary>
    private static string[] Fields(string s) => s.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    private static int Hex(string s) => int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
