using System.Globalization;
using System.Text;
using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Text;

namespace Rondavo.Desktop.Tests.Text;

/// <summary>
/// Texts the game does not write itself (player names from any keyboard, comments, announcements, reasons of
/// gift codes) laid out as the window lays them out: what each line shows from left to right, read off the
/// shaped glyphs (so a character drawn in the wrong place, or not at all, shows).
/// </summary>
public sealed class PlayerTextTests : IDisposable
{
    private const string Lri = "\u2066", Rli = "\u2067", Fsi = "\u2068", Pdi = "\u2069", Rlo = "\u202E", Pdf = "\u202C";

    private readonly TextDrawer _text = TextDrawer.Load(Fonts.Folder);

    public void Dispose() => _text.Dispose();

    /// <summary>A right-to-left piece as it lies on the screen from left to right: its characters reversed.</summary>
    private static string Rev(string logical) => new([.. logical.Reverse()]);

    /// <summary>Input, box width at size 24 (0: one line), and each line from left to right (lines split by " | ").</summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        // A presentation form (the rial sign) among ordinary letters: the text is ordered and joined as any other.
        { "a price with the rial sign", "قیمت ۵۰۰ ﷼", 0, "﷼ ۵۰۰ " + Rev("قیمت") },
        // The Latin words keep the paragraph's order on the second line ("text (world)" when the line was
        // resolved alone), the brackets stay with "world".
        { "Latin words wrapped inside Persian", "پیام Hello (world) text دوست", 110, "Hello " + Rev("پیام") + " | (world) text | " + Rev("دوست") },
        // After Persian letters the digits are Arabic numbers (W2) and the percent sign a neutral between them and
        // the next word: it reads after the number, on its left, wrapped or not.
        { "a percentage, unwrapped", "تخفیف ویژه امروز برای همه 20% است", 0, Rev("است") + " %20 " + Rev("تخفیف ویژه امروز برای همه") },
        { "a percentage, wrapped", "تخفیف ویژه امروز برای همه 20% است", 200, "%20 " + Rev("تخفیف ویژه امروز برای همه") + " | " + Rev("است") },
        // The pair is found over the whole paragraph: after a Latin word it is Latin on both lines.
        { "a bracket pair over two lines", "Hi (abcd efgh) سلام", 80, "Hi (abcd | " + Rev("سلام") + " efgh)" },
        // After an Arabic letter "3-4" is a pair of Arabic numbers (W2) read from the right, on a line of its own too.
        { "a range after Persian, alone on its line", "ساعت کاری امروز 3-4", 120, Rev("ساعت کاری امروز") + " | 4-3" },
        // Isolates, as phones put them around names: the name's punctuation stays inside.
        { "a name in an isolate", "نام " + Lri + "Ali!" + Pdi + " است", 0, Rev("است") + " Ali! " + Rev("نام") },
        { "an amount in an isolate", "جایزه " + Lri + "1.5 K" + Pdi + " سکه", 0, Rev("سکه") + " 1.5 K " + Rev("جایزه") },
        // A Persian letter makes the line right to left (the game's rule), an isolate or not.
        { "a Persian name in a right-to-left isolate in Latin", "Winner: " + Rli + "رضا 2" + Pdi + "!", 0, "!2 " + Rev("رضا") + " :Winner" },
        { "a first-strong isolate takes its own direction", "نام " + Fsi + "Sara 3" + Pdi + " است", 0, Rev("است") + " Sara 3 " + Rev("نام") },
        // An override reverses what it holds.
        { "a right-to-left override", "نام " + Rlo + "abc" + Pdf + " است", 0, Rev("است") + " cba " + Rev("نام") },
        // An emoji the font lacks is drawn in its place from the emoji font.
        { "an emoji between Persian and Latin", "رضا😀Ali", 0, "Ali😀" + Rev("رضا") },
        // "1.5" would still fit on the first line; its suffix keeps it company on the next.
        { "an amount is not parted from its suffix", "جایزه امروز شما \u200E1.5 K سکه است", 125, Rev("جایزه امروز شما") + " | " + Rev("است") + " " + Rev("سکه") + " 1.5 K" },
        // An address in a Persian comment stays one left-to-right piece over its lines.
        { "an address wrapped in a Persian comment", "جزئیات در https://rondavo.example/news", 150, "https:// " + Rev("جزئیات در") + " | rondavo.example/ | news" },
        // A long hyphenated name wraps after its hyphens instead of shrinking.
        { "a hyphenated name", "Mercedes-Benz-Sprinter-2024", 150, "Mercedes-Benz- | Sprinter-2024" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LinesShowInTheirOrder(string what, string text, int width, string expected)
    {
        var layout = _text.Layout(text, 24, width, bold: false);
        string shown = string.Join(" | ", layout.Lines.Select(l => Visual(l.Shaped)));
        Assert.True(expected == shown, $"{what}: got {Escape(shown)}, expected {Escape(expected)}");
        Assert.Equal(24, layout.FontSize);
        if (width > 0)
        {
            Assert.True(layout.Width <= width, $"{what}: {layout.Width} wide in a box of {width}");
        }
    }

    [Fact]
    public void ALongAddressWrapsAfterItsSlashesAtFullSize()
    {
        const string url = "https://rondavo.example/news/2027/01/winter-update-with-new-cars-and-prizes";
        var layout = _text.Layout(url, 24, 200, bold: false);
        Assert.Equal(24, layout.FontSize);
        Assert.True(layout.Lines.Length >= 3, $"{layout.Lines.Length} lines");
        Assert.True(layout.Width <= 200, $"{layout.Width}");
        Assert.Equal(url, string.Concat(layout.Lines.Select(l => l.Shaped.Text)));
        // Each line but the last ends where the rules allow: after a slash or a hyphen.
        Assert.All(layout.Lines[..^1], l => Assert.Contains(l.Shaped.Text[^1], "/-"));

        // One piece that cannot be broken and is wider than its box is the only thing drawn smaller.
        var number = _text.Layout("123456789012345678", 24, 100, bold: false);
        Assert.Single(number.Lines);
        Assert.True(number.FontSize < 24);
    }

    [Fact]
    public void ACountOfCharactersBreaksWhereTheRulesAllowAndKeepsTheParagraphsOrder()
    {
        // A gift's reason, 30 characters a line: the address breaks after its slashes, no word is cut, and every
        // line reads right to left as its paragraph does.
        const string reason = "برای دیدن جایزه‌های زمستانی به https://rondavo.example/gifts/winter-2027 سر بزنید";
        var layout = _text.Layout(reason, 22, 300, bold: false, lineLength: 30);
        Assert.True(layout.Lines.Length >= 3, string.Join(" | ", layout.Lines.Select(l => l.Shaped.Text)));
        var breaks = Rondavo.Platform.Unicode.LineBreaker.Opportunities(reason).Select(b => b.Position).ToHashSet();
        int at = 0;
        foreach (var line in layout.Lines)
        {
            at = reason.IndexOf(line.Shaped.Text, at, StringComparison.Ordinal);
            Assert.True(at == 0 || breaks.Contains(at), $"a line starts inside a word: {line.Shaped.Text}");
            Assert.True(Rondavo.Platform.Graphemes.Count(line.Shaped.Text, 0, line.Shaped.Text.Length) <= 30, line.Shaped.Text);
            Assert.True(line.Shaped.RightToLeft);
            at += line.Shaped.Text.Length;
        }
        Assert.Equal(22, layout.FontSize);
    }

    [Fact]
    public void WhatVazirmatnLacksComesFromTheFallbackFonts()
    {
        var emoji = Fonts.Shape("رضا😀Ali").Glyphs.Single(g => g.Cluster == 3);
        Assert.Equal("NotoColorEmoji", emoji.Face.Name);
        Assert.True(emoji.Face.Colour);
        Assert.NotEqual(0, emoji.Id);
        // A family emoji joined by zero-width joiners is one picture.
        Assert.Single(Fonts.Shape("👨‍👩‍👧").Glyphs);
        // Cyrillic from Noto Sans, in the same line as the Persian around it.
        var cyrillic = Fonts.Shape("بازیکن Иван");
        Assert.All(cyrillic.Glyphs.Where(g => g.Cluster >= 7), g => Assert.Equal("NotoSans-Regular", g.Face.Name));
        Assert.All(cyrillic.Glyphs, g => Assert.NotEqual(0, g.Id));
        // The game's own text never leaves Vazirmatn.
        Assert.All(Fonts.Shape("۵۰۰ سکه اضافه شد! (Lv 12)").Glyphs, g => Assert.Same(Fonts.Regular, g.Face));
    }

    [Theory]
    [InlineData("ﻪﯿﻧﺎﺛ / 12 K", true)]
    [InlineData("ﻪﯿﻧﺎﺛ", true)]
    [InlineData("قیمت ۵۰۰ ﷼", false)]
    [InlineData("۵۰۰ ﷼", false)]
    [InlineData("ﻋﻠﯽ رضا", false)]
    [InlineData("Lock", false)]
    public void OnlyATextOfPresentationFormsIsTakenAsDrawingOrder(string text, bool stored) =>
        Assert.Equal(stored, DisplayForm.Holds(text));

    /// <summary>What a line shows from left to right: each glyph's characters (reversed in a right-to-left
    /// run), each character once, the format characters that draw nothing left out.</summary>
    private static string Visual(ShapedLine line)
    {
        var starts = line.Glyphs.Select(g => g.Cluster).Distinct().Order().ToList();
        var seen = new HashSet<int>();
        var s = new StringBuilder();
        foreach (var g in line.Glyphs)
        {
            if (!seen.Add(g.Cluster))
            {
                continue;
            }
            int next = starts.IndexOf(g.Cluster) + 1;
            int end = next < starts.Count ? starts[next] : line.Text.Length;
            string chars = string.Concat(line.Text[g.Cluster..end].Where(c => CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format));
            // A right-to-left cluster is drawn as one; its characters read from the right (surrogate pairs kept whole).
            s.Append(g.RightToLeft ? string.Concat(Elements(chars).Reverse()) : chars);
        }
        return s.ToString();
    }

    private static IEnumerable<string> Elements(string s)
    {
        for (int i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1)
        {
            yield return s.Substring(i, char.IsSurrogatePair(s, i) ? 2 : 1);
        }
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:X4}"));
}
