using Rondavo.Desktop.Text;

namespace Rondavo.Desktop.Tests.Text;

public class BidiLineTests
{
    private const string Lrm = "\u200E";

    /// <summary>A right-to-left piece as it lies on the screen from left to right: its characters reversed.</summary>
    private static string Rev(string logical) => new([.. logical.Reverse()]);

    /// <summary>Logical lines of the game and their characters from left to right on the screen. Brackets of a
    /// right-to-left run keep their code here; the shaper draws them mirrored.</summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        { "amount first: the Persian line still reads right to left", "500 سکه اضافه شد", Rev("سکه اضافه شد") + " 500" },
        // Without a mark the space between the number and its suffix takes the line's direction and "K" lands left of the number.
        { "abbreviated amount, bare", "1.5 K سکه اضافه شد", Rev("سکه اضافه شد") + " K 1.5" },
        { "abbreviated amount after a mark", Lrm + "1.5 K سکه اضافه شد", Rev("سکه اضافه شد") + " " + Lrm + "1.5 K" },
        { "a bracket pair after a Latin word goes with it", "بازی Log (1) باز شد", Rev("باز شد") + " Log (1) " + Rev("بازی") },
        { "a number in brackets in a Persian line", "ساعت (10) مانده", Rev("مانده") + " )10( " + Rev("ساعت") },
        { "brackets around Persian", "(سطح)", Rev("(سطح)") },
        { "a fraction", "سطح 2/4", "2/4 " + Rev("سطح") },
        { "Persian digits", "۱۰ سکه", Rev("سکه") + " ۱۰" },
        { "a Latin word inside", "سطح abc 12", "abc 12 " + Rev("سطح") },
        { "a mark inside a name stays between its letters", "علی" + Lrm + "رضا", Rev("رضا") + Lrm + Rev("علی") },
        { "trailing spaces keep to the line's end", "سلام  ", "  " + Rev("سلام") },
        { "Latin alone", "Lock", "Lock" },
        // Without a mark the colon and slashes sit between a Latin word and a Persian one and take the line's direction.
        { "a scheme, bare", "با https:// شروع", Rev("شروع") + " //:https " + Rev("با") },
        { "a scheme with a mark after it", "با https://" + Lrm + " شروع", Rev("شروع") + " https://" + Lrm + " " + Rev("با") },
        { "an amount alone", "25.5 K", "25.5 K" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void OrdersTheGamesLines(string what, string logical, string visual)
    {
        int level = BidiLine.ParagraphLevel(logical, ParagraphRule.RightToLeftLetters);
        var order = BidiLine.VisualOrder(BidiLine.Levels(logical, level));
        string shown = new([.. order.Select(i => logical[i])]);
        Assert.True(visual == shown, $"{what}: got {Escape(shown)}, expected {Escape(visual)}");
    }

    [Theory]
    [InlineData("1.5 K سکه اضافه شد", false, 1)]
    [InlineData("1.5 K سکه اضافه شد", true, 0)]
    [InlineData("Error in Finish Round: سکه", true, 0)]
    [InlineData("12 سکه", true, 1)]
    [InlineData("Log", false, 0)]
    [InlineData("\u200F12", false, 1)]
    [InlineData("", false, 0)]
    public void ChoosesTheParagraphsDirection(string text, bool firstStrong, int level) =>
        Assert.Equal(level, BidiLine.ParagraphLevel(text, firstStrong ? ParagraphRule.FirstStrong : ParagraphRule.RightToLeftLetters));

    /// <summary>Levels of single characters where the rules meet: marks (W1), digits after an Arabic letter
    /// (W2), separators and terminators with numbers (W4, W5), nested bracket pairs (N0: the outer pair holds
    /// only Latin with a Persian letter before it and takes the line's direction, the inner one follows the
    /// Latin letter before it).</summary>
    [Theory]
    [InlineData("سَط 12", 1, new[] { 1, 1, 1, 1, 2, 2 })]
    [InlineData("$1,000%", 0, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("a ب(b(c))", 1, new[] { 2, 1, 1, 1, 2, 2, 2, 2, 1 })]
    [InlineData("ع\u200Cل", 1, new[] { 1, 1, 1 })]
    public void ResolvesLevelsByTheRules(string text, int paragraph, int[] levels) =>
        Assert.Equal(levels, BidiLine.Levels(text, paragraph).Select(l => (int)l));

    private static string Escape(string s) => string.Concat(s.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:X4}"));

    /// <summary>A percent shown alone reads as the same percent beside a Persian word: the sign at the right, the
    /// percent sign at the left of the digits.</summary>
    [Theory]
    [InlineData("+5%")]
    [InlineData("12.5%")]
    [InlineData("+1000%")]
    public void APercentAloneReadsAsBesideAPersianWord(string percent)
    {
        string word = "درآمد ";
        string beside = word + percent;
        string alone = Rondavo.Core.NumberText.Percent(percent);
        var besideLevels = BidiLine.Levels(beside, BidiLine.ParagraphLevel(beside, ParagraphRule.RightToLeftLetters))[word.Length..];
        var aloneLevels = BidiLine.Levels(alone, BidiLine.ParagraphLevel(alone, ParagraphRule.RightToLeftLetters))[1..];
        Assert.Equal(besideLevels, aloneLevels);
    }
}
