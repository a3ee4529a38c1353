/*
 * Checks how amounts become short texts and how timed actions are kept. Manager.ChangeNumber turns
 * a number into a mantissa and a suffix, and TrimNumberText shows the same abbreviations for text
 * written to Value or an amount given to SetAmount. The action tests start a TestHost first,
 * because the Manager calls there work on its store and its clock.
 */
using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Core;

public class NumberFormattingTests
{
    /// <summary>
    /// The suffix is picked before rounding, so 999999 is 999.999 thousands and shows as 1000 K,
    /// not 1 M. Past the last suffix the mantissa just grows, as in 5000 bh, and negative numbers
    /// are not abbreviated.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(12, "12")]
    [InlineData(999.5, "999.5")]
    [InlineData(999.999, "999.999")]
    [InlineData(1000, "1 K")]
    [InlineData(1500, "1.5 K")]
    [InlineData(999999, "1000 K")]
    [InlineData(1234567, "1.23 M")]
    [InlineData(1e9, "1 B")]
    [InlineData(1e12, "1 T")]
    [InlineData(1e15, "1 aa")]
    [InlineData(1e81, "1 aw")]
    [InlineData(1e90, "1 az")]
    [InlineData(2.5e93, "2.5 ba")]
    [InlineData(1e114, "1 bh")]
    [InlineData(5e117, "5000 bh")]
    [InlineData(-2500, "-2500")]
    [InlineData(-1e20, "-1E+20")]
    public void ChangeNumberAbbreviates(double value, string expected) =>
        Assert.Equal(expected, Manager.ChangeNumber(value));

    [Fact]
    public void EverySuffixIsAThousandTimesTheOneBefore()
    {
        Assert.Equal(38, Manager.Suffixes.Count);
        for (int k = 1; k <= 38; k++)
        {
            // Parsing gives the double nearest to the power of ten, so the value sits on the
            // threshold itself: k = 1 is 1e3 with " K", k = 38 is 1e114 with " bh".
            double value = double.Parse("1e" + 3 * k, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("1" + Manager.Suffixes[k - 1], Manager.ChangeNumber(value));
            Assert.Equal("2.5" + Manager.Suffixes[k - 1], Manager.ChangeNumber(value * 2.5));
            // The first suffix has none below it: 990 would show without any. For k = 2, 990000
            // shows as 990 K.
            if (k > 1)
            {
                // Just below a threshold the smaller suffix is kept, with a mantissa of nearly 1000.
                Assert.Equal("990" + Manager.Suffixes[k - 2], Manager.ChangeNumber(value * 0.99));
            }
        }
        Assert.Equal(" K", Manager.Suffixes[0]);
        Assert.Equal(" aa", Manager.Suffixes[4]);
        Assert.Equal(" az", Manager.Suffixes[29]);
        Assert.Equal(" ba", Manager.Suffixes[30]);
        Assert.Equal(" bh", Manager.Suffixes[37]);
    }

    /// <summary>
    /// Spaces around a number are dropped. Text that is not a plain number stays as it is, so "1.5
    /// K", which is already abbreviated, can be written again without harm.
    /// </summary>
    [Theory]
    [InlineData("  45000 ", "45 K")]
    [InlineData("999.99", "999.99")]
    [InlineData("12.5", "12.5")]
    [InlineData("abc", "abc")]
    [InlineData("1.5 K", "1.5 K")]
    [InlineData("1234567.89", "1.23 M")]
    [InlineData("", "")]
    public void TrimNumberTextAbbreviatesWhatIsWritten(string written, string shown)
    {
        var label = new TrimNumberText { Value = written };
        Assert.Equal(shown, label.Value);
    }

    /// <summary>Setting an amount shows what writing it with "0.##" shows: at the rounding edges of both the
    /// pattern and the abbreviation, at the 15 significant digits of huge amounts, and for odd values.</summary>
    [Fact]
    public void SetAmountShowsWhatThePatternShows()
    {
        double[] edges =
        [
            0, -0.0, 12, 999.5, 999.994, 999.995, 999.999, 1000, 999999, 999999.4, 999999.5, 1234567.891, 123456789012345.67,
            999999999999999, 999999999999999.9, 1e15, 1e15 + 1, 9999999999999995e1, 1.6e58, 2.5e93, 999.9999999999999e111,
            1e114, 5e117, 1e300, double.MaxValue, -2500, -1e20, double.NaN, double.PositiveInfinity, double.NegativeInfinity,
        ];
        // The fixed seed gives the same samples on a repeated run, so a failing amount can be
        // found again. The exponents run from -2 to 124, past the last suffix at 1e114.
        var random = new Random(16);
        var samples = edges.Concat(Enumerable.Range(0, 3000).Select(_ =>
            // Amounts of every size the game reaches and beyond, with random digits.
            (random.NextDouble() + 0.001) * Math.Pow(10, random.Next(-2, 125))));
        // One label takes all amounts in turn, so each must replace the text of the one before,
        // while the text to compare with comes from a new label.
        var label = new TrimNumberText();
        foreach (double amount in samples)
        {
            var written = new TrimNumberText { Value = NumberText.Pattern(amount) };
            label.SetAmount(amount);
            Assert.Equal(written.Value, label.Value);
        }
    }

    [Fact]
    public void SetAmountWritesAgainAfterAnotherWriter()
    {
        var label = new TrimNumberText();
        label.SetAmount(1500);
        string shown = label.Value;
        label.SetAmount(1500);
        // The same amount again keeps the text made for it.
        Assert.Same(shown, label.Value);
        label.Value = "abc";
        // The amount equals the last one set, but the label now shows other text, so it must not
        // be skipped as unchanged.
        label.SetAmount(1500);
        Assert.Equal("1.5 K", label.Value);
        label.SetAmount(2500);
        Assert.Equal("2.5 K", label.Value);
    }

    [Fact]
    public void ActionTimesAreStoredEndTimesComparedWithTheClock()
    {
        using var host = TestHost.Start();
        Assert.Equal(0, Manager.GetActionTime("never_set"));
        Assert.False(Manager.IsActive("never_set"));

        double now = Manager.GetCurrentTime();
        Manager.SetActionTime(ActionNames.SpeedX2, now + 60);
        Assert.Equal(now + 60, host.Prefs.GetDouble("speed_x2_time"));
        host.Clock.Advance(30);
        Assert.Equal(30, Manager.GetActionTime(ActionNames.SpeedX2) - Manager.GetCurrentTime(), 6);
        Assert.True(Manager.IsActive(ActionNames.SpeedX2));
        host.Clock.Advance(30);
        // After 30 and 30 seconds the clock stands at the stored end, and that moment already
        // counts as over.
        Assert.False(Manager.IsActive(ActionNames.SpeedX2));

        // Extending a boost that runs adds to its end; one that has ended starts from now.
        Manager.SetActionTime("boost", Manager.GetCurrentTime() + 20);
        Manager.ExtendActionTime("boost", 60);
        Assert.Equal(80, Manager.GetActionTime("boost") - Manager.GetCurrentTime(), 6);
        // The cap limits the time still to run: of the 80 seconds left, 45 remain.
        Manager.CapActionTime("boost", 45);
        Assert.Equal(45, Manager.GetActionTime("boost") - Manager.GetCurrentTime(), 6);
        host.Clock.Advance(100);
        Manager.ExtendActionTime("boost", 60);
        Assert.Equal(60, Manager.GetActionTime("boost") - Manager.GetCurrentTime(), 6);
    }

    [Fact]
    public void TheGameClockCountsLocalSecondsSince2010()
    {
        Assert.Equal(0, Manager.SecondsSinceEpoch(new DateTime(2010, 1, 1)));
        Assert.Equal(86400 + 1.5, Manager.SecondsSinceEpoch(new DateTime(2010, 1, 2, 0, 0, 1, 500)), 9);
    }
}
