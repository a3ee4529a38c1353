/*
 * Checks the console's pure rules by calling them directly: where a sign-in may lead, how phones
 * are masked, how a console password is hashed, and how a save is summarised. Nothing is shared
 * between the tests, and the password command gets string readers and writers in place of the real
 * console streams.
 */
using Rondavo.Server.Domain;
using Rondavo.Server.Operator;
using Rondavo.Server.OperatorConsole;

namespace Rondavo.Server.Tests;

/// <summary>The console's small rules, without a server.</summary>
public sealed class ConsoleRulesTests
{
    /// <summary>
    /// Anything but a local path at or under /console falls back to /console: a missing value,
    /// another host, a doubled slash or backslash, a mere shared prefix, and the sign-in page
    /// itself, which would lead back to signing in.
    /// </summary>
    [Theory]
    [InlineData(null, "/console")]
    [InlineData("/console/players?q=a", "/console/players?q=a")]
    [InlineData("/console", "/console")]
    [InlineData("https://evil.example/console", "/console")]
    [InlineData("//evil.example/console", "/console")]
    [InlineData("/console//evil.example", "/console")]
    [InlineData("/console/\\evil", "/console")]
    [InlineData("/consoleevil", "/console")]
    [InlineData("/zentrova/Rondavo/gift.php", "/console")]
    [InlineData("/console/signin?next=/console/audit", "/console")]
    public void AfterSigningInOnlyConsolePagesAreReturnedTo(string? next, string expected) =>
        Assert.Equal(expected, ConsoleRedirect.SafeNext(next));

    /// <summary>
    /// The plus sign is kept and not counted: twelve digits give eight dots and 4567.
    /// </summary>
    [Theory]
    [InlineData("09121234567", "•••••••4567")]
    [InlineData("+989121234567", "+••••••••4567")]
    public void PhonesShowTheirLastFourDigitsOnly(string phone, string shown) => Assert.Equal(shown, PhoneMask.Mask(phone));

    [Fact]
    public async Task ConsolePasswordReadsStandardInputAndPrintsASaltedHashThatOpensTheConsole()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, await OperatorCommand.RunAsync(["console", "password"], output, error, new StringReader("ein langes Passwort\n")));
        var hash = output.ToString().Trim();
        Assert.StartsWith("pbkdf2-sha256$", hash);
        // The password must be echoed to neither stream.
        Assert.DoesNotContain("langes", output.ToString() + error);
        Assert.True(PasswordHasher.Verify("ein langes Passwort", hash));

        var again = new StringWriter();
        await OperatorCommand.RunAsync(["console", "password"], again, error, new StringReader("ein langes Passwort\n"));
        // The same password hashed twice differs because of the salt, so hashes can be checked
        // with Verify but not compared.
        Assert.NotEqual(hash, again.ToString().Trim());

        // The last one is long but contains a tab, so length isn't the only rule.
        foreach (var bad in new[] { "short", "", "with\ttab in it" })
        {
            var refused = new StringWriter();
            Assert.Equal(2, await OperatorCommand.RunAsync(["console", "password"], new StringWriter(), refused, new StringReader(bad)));
            Assert.Contains("characters", refused.ToString());
        }
    }

    [Fact]
    public void ASaveIsReadForItsWalletLevelAndCarsAndAnOddOneShowsWhatItCan()
    {
        var save = SaveSummary.Read(Support.GameSave.Build(level: 12, unlockedCar: 4, carsInLot: 9, coin: 2e20));
        Assert.Equal((12, 4, 9, 2, 1), (save.Level, save.HighestCar, save.CarCountInLot, save.Driving, save.Boxes));
        // Nine cars in the lot: 2 + 2 + 2 + 3, highest level first.
        Assert.Equal([new CarCount(4, 2), new CarCount(3, 2), new CarCount(2, 2), new CarCount(1, 3)], save.Cars);
        Assert.Equal("2E+20", ConsoleFormat.Amount(save.Coin));
        Assert.Equal("55", ConsoleFormat.Amount(save.Gem));

        // Each unreadable part falls back by itself: the level to null, the broken car list to
        // zero, while the coin is still read.
        var odd = SaveSummary.Read("{\"GameData\":{\"UserInfoData\":{\"Level\":\"x\",\"coin\":5},\"CarsData\":{\"saved_list_cars\":\"[oops\"}}}");
        Assert.Equal((null, 5.0, 0), (odd.Level, odd.Coin, odd.CarCountInLot));
        Assert.Null(SaveSummary.Read("no json").Level);
    }
}
