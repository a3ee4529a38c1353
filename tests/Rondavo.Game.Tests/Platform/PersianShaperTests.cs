using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Tests.Platform;

public class PersianShaperTests
{
    private static readonly PersianShaper Shaper = new();

    /// <summary>Logical text and the display string drawn left to right, worked out by hand from the
    /// presentation-form tables.</summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        // A number before the words stays at the right, reading left to right.
        { "number first", "10 الماس به شما اضافه شد", "\uFEAA\uFEB7 \uFEEA\uFED3\uFE8E\uFEBF\uFE8D \uFE8E\uFEE4\uFEB7 \uFEEA\uFE91 \uFEB1\uFE8E\uFEE4\uFEDF\uFE8D 10" },
        { "number after", "سطح 8", "8 \uFEA2\uFEC4\uFEB3" },
        { "fraction alone", "2/4", "2/4" },
        { "fraction in words", "سطح 2/4", "2/4 \uFEA2\uFEC4\uFEB3" },
        { "Persian digits", "۱۰ سکه", "\uFEEA\uFB91\uFEB3 ۱۰" },
        { "Latin run", "سطح abc 12", "abc 12 \uFEA2\uFEC4\uFEB3" },
        { "Latin alone", "Lock", "Lock" },
        { "abbreviated amount", "25.5 K", "25.5 K" },
        // د و ر ه: none of them joins the letter after it.
        { "non-joining letters", "دوره", "\uFEE9\uFEAD\uFEED\uFEA9" },
        // The zero-width non-joiner keeps می apart from شود and is not drawn.
        { "ZWNJ", "می\u200Cشود", "\uFEA9\uFEEE\uFEB7\uFBFD\uFEE3" },
        { "without ZWNJ", "میشود", "\uFEA9\uFEEE\uFEB8\uFBFF\uFEE3" },
        { "lam-alef alone", "لا", "\uFEFB" },
        { "lam-alef joined", "بلا", "\uFEFC\uFE91" },
        { "lam-alef in a word", "سلام", "\uFEE1\uFEFC\uFEB3" },
        { "lam-alef madda", "لآ", "\uFEF5" },
        { "brackets mirror", "(سطح)", "(\uFEA2\uFEC4\uFEB3)" },
        { "trailing punctuation", "سکه!", "!\uFEEA\uFB91\uFEB3" },
        { "Persian letters", "پچژگکی", "\uFBFD\uFB91\uFB94\uFB8B\uFB7D\uFB58" },
        { "empty", "", "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ShapesAndOrdersALine(string what, string logical, string display)
    {
        Assert.True(display == Shaper.Shape(logical), $"{what}: got {Escape(Shaper.Shape(logical))}, expected {Escape(display)}");
    }

    /// <summary>Each Persian letter in its four positions, made by neighbouring tatweels.</summary>
    [Theory]
    [InlineData('\u067E', '\uFB56', '\uFB57', '\uFB58', '\uFB59')] // پ
    [InlineData('\u0686', '\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D')] // چ
    [InlineData('\u06AF', '\uFB92', '\uFB93', '\uFB94', '\uFB95')] // گ
    [InlineData('\u06A9', '\uFB8E', '\uFB8F', '\uFB90', '\uFB91')] // ک
    [InlineData('\u06CC', '\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF')] // ی
    [InlineData('\u0639', '\uFEC9', '\uFECA', '\uFECB', '\uFECC')] // ع
    [InlineData('\u0698', '\uFB8A', '\uFB8B', '\uFB8A', '\uFB8B')] // ژ joins only the letter before it
    [InlineData('\u0627', '\uFE8D', '\uFE8E', '\uFE8D', '\uFE8E')] // ا
    public void EveryLetterTakesItsFourForms(char letter, char isolated, char final, char initial, char medial)
    {
        const char t = '\u0640';
        Assert.Equal(isolated.ToString(), Shaper.Shape(letter.ToString()));
        // Display order is reversed: the tatweel after the letter is drawn to its left.
        Assert.Equal($"{t}{initial}", Shaper.Shape($"{letter}{t}"));
        Assert.Equal($"{t}{medial}{t}", Shaper.Shape($"{t}{letter}{t}"));
        Assert.Equal($"{final}{t}", Shaper.Shape($"{t}{letter}"));
    }

    [Fact]
    public void TextStoredInDisplayFormIsDrawnAsStored()
    {
        Assert.Equal(GameTexts.PerSecondDisplayForm, Shaper.Shape(GameTexts.PerSecondDisplayForm));
        Assert.Equal("\uFEEA\uFB91\uFEB3 12", Shaper.Shape("\uFEEA\uFB91\uFEB3 12"));
    }

    [Fact]
    public void LinesBreakAtWordsAndKeepTheirOrderTopToBottom()
    {
        Assert.Equal("\uFEA2\uFEC4\uFEB3\n8 \uFEA2\uFEC4\uFEB3", Shaper.Shape("سطح سطح 8", lineLength: 5));
        Assert.Equal("\uFEA2\uFEC4\uFEB3\n\uFEEA\uFB91\uFEB3", Shaper.Shape("سطح\nسکه"));
        Assert.Equal(["abcde", "f gh", "ij"], PersianShaper.BreakLines("abcdef gh ij", 5));
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:X4}"));
}
