/*
 * Checks the panel that turns coins into tokens, at 10000 coins a token before any parked-car
 * reduction. Most tests open it on a chosen wallet, change the amount by typing, tapping or
 * setting the text, and compare the cost shown and the state of the button with what the exchange
 * leaves. The amount field, the affordable maximum and the rate together decide the cost. The
 * reading of abbreviated numbers is also tested directly, without a host.
 */
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Road;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Road;

public class ExchangeTests
{
    /// <summary>
    /// Stores the coins before opening the panel, so that its first cost and button state already
    /// follow from them. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static TestHost WithCoins(double coins)
    {
        var host = StoredPrefs.Veteran().Start();
        host.Prefs.Set(PrefKeys.Coin, coins);
        host.Controller.SetText();
        host.Tap(host.Ui("BtnOpenExchange"));
        return host;
    }

    private static SceneObject Part(TestHost host, string name) => host.Ui("PanelExchange").FindDeep(name)!;

    private static string Input(TestHost host) => Part(host, "InputTokenValue").Input!.Text;

    private static string Cost(TestHost host) => Part(host, "TxtCoinValue").Text!.Value;

    private static bool CanExchange(TestHost host) => Part(host, "BtnExchange").Button!.Interactable;

    private static double Tokens(TestHost host) => host.Prefs.Get(PrefKeys.Token, 0.0);

    /// <summary>Clears the amount field and types into it, as a player would.</summary>
    private static void TypeAmount(TestHost host, string text)
    {
        var field = Part(host, "InputTokenValue");
        // The panel opens with 1 in the field, so without clearing it the typed text would join
        // that digit.
        while (field.Input!.Text.Length > 0)
        {
            field.Input.Backspace();
        }
        host.Type(field, text);
    }

    [Fact]
    public void OpeningShowsOneTokenAtTheRate()
    {
        using var host = WithCoins(25000);
        Assert.Equal("1", Input(host));
        Assert.Equal("10 K", Cost(host));
        Assert.Equal("(10000)", Part(host, "TxtRate").Text!.Value);
        Assert.True(CanExchange(host));
    }

    [Fact]
    public void TheMostAffordableIsFilledInAndExchanged()
    {
        using var host = WithCoins(25000);
        // 25000 coins would pay for 2.5 tokens, and the maximum is cut to whole ones. After the
        // exchange the field returns to 1, which the remaining 5000 coins can't pay for, so the
        // button goes off.
        host.Tap(Part(host, "BtnMax"));
        Assert.Equal("2", Input(host));
        Assert.Equal("20 K", Cost(host));
        host.Tap(Part(host, "BtnExchange"));
        Assert.Equal(5000.0, Coins(host));
        Assert.Equal(2.0, Tokens(host));
        Assert.Equal("1", Input(host));
        Assert.Equal("2", host.Controller.txtToken.Value);
        Assert.False(CanExchange(host));
    }

    [Fact]
    public void ALargeMaximumIsFilledInAbbreviatedAndCostsWhatItShows()
    {
        using var host = WithCoins(15230000);
        // The wallet affords 1523 tokens, but the field shows 1.52 K and that text is what gets
        // exchanged: 1520 tokens for 15,200,000 coins, with 30000 left over.
        host.Tap(Part(host, "BtnMax"));
        Assert.Equal("1.52 K", Input(host));
        Assert.Equal("15.2 M", Cost(host));
        host.Tap(Part(host, "BtnExchange"));
        Assert.Equal(1520.0, Tokens(host), 9);
        Assert.Equal(30000.0, Coins(host), 3);
    }

    [Fact]
    public void AnAmountWithAnUpperCaseSuffixCanBeTypedAsTheMaximumShowsIt()
    {
        using var host = WithCoins(30_000_000);
        TypeAmount(host, "1.5 K");
        Assert.Equal("1.5 K", Input(host));
        Assert.Equal("15 M", Cost(host));
        host.Tap(Part(host, "BtnExchange"));
        Assert.Equal(1500.0, Tokens(host), 9);
    }

    [Fact]
    public void TypingMoreThanAffordableBuysTheCap()
    {
        using var host = WithCoins(35000);
        // The typed 5 stays in the field while cost and exchange use the 3 tokens that 35000 coins
        // can pay for.
        TypeAmount(host, "5");
        Assert.Equal("5", Input(host));
        Assert.Equal("30 K", Cost(host));
        host.Tap(Part(host, "BtnExchange"));
        Assert.Equal(3.0, Tokens(host));
        Assert.Equal(5000.0, Coins(host));
    }

    [Fact]
    public void AFractionIsExchangedAsTyped()
    {
        using var host = WithCoins(12000);
        // Only the filled-in maximum is cut to whole tokens; a typed half is kept and costs half
        // the rate.
        TypeAmount(host, "0.5");
        Assert.Equal("5 K", Cost(host));
        host.Tap(Part(host, "BtnExchange"));
        Assert.Equal(0.5, Tokens(host));
        Assert.Equal(7000.0, Coins(host));
    }

    [Fact]
    public void TheParkedCarBoostLowersTheRate()
    {
        using var host = StoredPrefs.Veteran().Start();
        // The reduction is a share of the rate: 10000 less a tenth is 9000. The maximum for 20000
        // coins is then 2 tokens, costing 18000.
        host.Prefs.Set(PrefKeys.ExchangeDeclineTycoon, 0.1f);
        host.Prefs.Set(PrefKeys.Coin, 20000.0);
        host.Tap(host.Ui("BtnOpenExchange"));
        Assert.Equal("(9000)", Part(host, "TxtRate").Text!.Value);
        host.Tap(Part(host, "BtnMax"));
        Assert.Equal("2", Input(host));
        Assert.Equal("18 K", Cost(host));
    }

    // The parked-car reduction, the wallet, the amount typed; the cost shown, the button, and what the
    // exchange leaves: always the cost the panel showed, a wallet of exactly that cost included.
    [Theory]
    [InlineData(0f, 20000, "2", "20 K", true, 2, 0)]
    [InlineData(0f, 19999, "2", "10 K", true, 1, 9999)]
    [InlineData(0.1f, 9000, "1", "9 K", true, 1, 0)]
    [InlineData(0.25f, 15000, "2", "15 K", true, 2, 0)]
    [InlineData(0.25f, 14999, "2", "7.5 K", true, 1, 7499)]
    [InlineData(0.25f, 7499, "1", "0", false, 0, 7499)]
    public void TheExchangeChargesTheCostItShows(float decline, double coins, string typed, string cost, bool enabled, double tokens, double coinsLeft)
    {
        // A reduction of 0.25 makes the rate 7500, so 14999 coins pay for one token and leave
        // 7499. The value 0.1 has no exact float form, so the row with exactly 9000 coins would
        // fail if the rate came out slightly above 9000.
        using var host = StoredPrefs.Veteran().Float("exchangeDeclineTycoon", decline).Double("coin", coins).Start();
        host.Tap(host.Ui("BtnOpenExchange"));
        TypeAmount(host, typed);
        Assert.Equal(cost, Cost(host));
        Assert.Equal(enabled, CanExchange(host));

        // The handler is called directly rather than by a tap, so the row with the disabled button
        // runs it as well and must leave coins and tokens unchanged.
        host.Controller.exchangeToken.BtnExchangeToken();
        Assert.Equal(tokens, Tokens(host));
        Assert.Equal(coinsLeft, Coins(host));
        Assert.Equal(Manager.ChangeNumber(coinsLeft), host.Controller.txtCoin.Value);
        Assert.Equal(Manager.ChangeNumber(tokens), host.Controller.txtToken.Value);
    }

    [Fact]
    public void PlusAndMinusRefreshTheCostAndTheButton()
    {
        using var host = WithCoins(20000);
        (string, string, bool) Shown() => (Input(host), Cost(host), CanExchange(host));
        host.Tap(Part(host, "BtnPlus"));
        Assert.Equal(("2", "20 K", true), Shown());
        // The amount may be stepped past what the wallet affords: the field goes to 3 while the
        // cost stays at that of 2 tokens.
        host.Tap(Part(host, "BtnPlus"));
        Assert.Equal(("3", "20 K", true), Shown());
        host.Tap(Part(host, "BtnMinus"));
        host.Tap(Part(host, "BtnMinus"));
        Assert.Equal(("1", "10 K", true), Shown());

        // The wallet changes while the panel is open (laps pay, a purchase elsewhere): the next press shows
        // what the coins now afford, even one that leaves the amount as it was.
        host.Prefs.Set(PrefKeys.Coin, 5000.0);
        host.Tap(Part(host, "BtnMinus"));
        Assert.Equal(("1", "0", false), Shown());
        host.Prefs.Set(PrefKeys.Coin, 30000.0);
        host.Tap(Part(host, "BtnPlus"));
        Assert.Equal(("2", "20 K", true), Shown());
    }

    [Theory]
    [InlineData("2 ac", 2e21)]
    [InlineData("2 bf", 2e108)]
    [InlineData("1.52 K", 1520)]
    [InlineData("3 aa", 3e15)]
    [InlineData("7 zz", 7)]
    [InlineData("250", 250)]
    [InlineData("0.5", 0.5)]
    public void AmountsReadWithTheirSuffixes(string text, double amount)
    {
        // The suffix aa means 10^15 and each following one is a thousand times more, so ac is
        // 10^21 and bf, 31 steps after aa, is 10^108. An unknown suffix such as zz is ignored and
        // doesn't make the reading fail.
        Assert.True(ExchangeToken.TryReadAmount(text, out double read));
        Assert.Equal(amount, read, amount * 1e-12);
    }

    [Fact]
    public void EveryAbbreviationReadsBack()
    {
        // Sends each abbreviation through ChangeNumber and back. Suffixes[k - 1] has to stand for
        // 10^(3k), so inserting or reordering an entry breaks this match. The tolerances are
        // relative because the values run up to 10^114.
        for (int k = 1; k <= 38; k++)
        {
            double value = 3 * Math.Pow(10, 3 * k);
            Assert.True(ExchangeToken.TryReadAmount(Manager.ChangeNumber(value), out double read), Manager.ChangeNumber(value));
            Assert.Equal(value, read, value * 1e-12);
            Assert.Equal(Math.Pow(10, 3 * k), ExchangeToken.Convertor(1, Manager.Suffixes[k - 1].Trim()), Math.Pow(10, 3 * k) * 1e-15);
        }
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1 2 3")]
    [InlineData("-5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void AnUnreadableAmountCostsNothingAndCannotBeExchanged(string text)
    {
        using var host = WithCoins(50000);
        // Setting the text directly brings it to the panel without typing. NaN and Infinity matter
        // because .NET can parse both as doubles, so a successful parse alone doesn't make an
        // amount usable. The wallet is large enough that lack of coins can't be the reason for the
        // refusal.
        Part(host, "InputTokenValue").Input!.Text = text;
        Assert.Equal("0", Cost(host));
        Assert.False(CanExchange(host));
        host.Controller.exchangeToken.BtnExchangeToken();
        Assert.Equal(50000.0, Coins(host));
        Assert.Equal(0.0, Tokens(host));
    }

    [Theory]
    [InlineData("3", 1, "4")]
    [InlineData("3", -1, "2")]
    [InlineData("1", -1, "1")]
    [InlineData("1.52 K", 1, "1")]
    [InlineData("x", -1, "1")]
    public void PlusAndMinusStepThePlainNumberNeverBelowOne(string before, int step, string after)
    {
        using var host = WithCoins(50000);
        // Stepping reads only plain numbers. 1.52 K therefore becomes 1 and not 1521, just as the
        // unreadable x does, and a step down from 1 stays at 1.
        Part(host, "InputTokenValue").Input!.Text = before;
        host.Tap(Part(host, step > 0 ? "BtnPlus" : "BtnMinus"));
        Assert.Equal(after, Input(host));
    }

    [Fact]
    public void FewerCoinsThanOneTokenCostsCannotExchange()
    {
        // One coin short of the rate. The maximum is then 0, and an amount of 0 must keep the
        // button off too.
        using var host = WithCoins(9999);
        Assert.Equal("0", Cost(host));
        Assert.False(CanExchange(host));
        host.Tap(Part(host, "BtnMax"));
        Assert.Equal("0", Input(host));
        Assert.False(CanExchange(host));
    }
}
