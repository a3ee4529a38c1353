/*
 * Drives the invitation share from the button press to the recorded share call on a test host, and
 * checks the message text, the picture file and the frame the picture was taken in. Start builds a
 * game from stored prefs with an invite code and an optional store setting, and PressShare taps
 * its way to the button. The press alone shares nothing yet, so a test steps the host once more
 * before it reads host.Share.
 */
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class ShareTests
{
    private static TestHost Start(string code, string? store = null)
    {
        // A null store leaves the setting out altogether, and the message then carries the
        // cafebazaar link.
        var settings = new GameSettings();
        if (store != null)
        {
            settings.Values[StoreSettings.StoreKey] = store;
        }
        return TestHost.Start(new TestHostOptions { Prefs = StoredPrefs.Veteran().String("inviteCode", code).ToDisk(), Settings = settings });
    }

    /// <summary>Opens the rewards panel from the gifts-and-invitations button and presses its share button.</summary>
    private static void PressShare(TestHost host)
    {
        // A test may press twice, and the panel can still be open from the first time; the way in
        // through BtnSocial is taken just when it is not.
        if (!host.Ui("PanelInviteReward").ActiveInHierarchy)
        {
            host.Tap(host.Ui("BtnSocial"));
            host.Tap(host.Ui("PanelSocial").FindDeep("BtnInviteFriends")!);
        }
        host.Tap(host.Ui("BtnInvite"));
    }

    /// <summary>
    /// The code line puts a zero before the ten digits and splits them 4-3-4 with two spaces
    /// between: 9812345678 becomes 0981  234  5678.
    /// </summary>
    [Theory]
    [InlineData(null, "9800000001", " https://cafebazaar.ir/app/com.zentrova.rondavo ", "0980  000  0001")]
    [InlineData("myket", "9800000001", " https://myket.ir/app/com.zentrova.rondavo ", "0980  000  0001")]
    [InlineData(null, "9812345678", " https://cafebazaar.ir/app/com.zentrova.rondavo ", "0981  234  5678")]
    public void TheMessageCarriesTheStoreLinkAndTheOwnCode(string? store, string code, string linkLine, string codeLine)
    {
        using var host = Start(code, store);
        PressShare(host);
        Assert.Empty(host.Share.Shared);
        host.Step();

        var (file, subject, text) = Assert.Single(host.Share.Shared);
        Assert.Equal("Rondavo رو نصب کن", subject);
        Assert.Equal(
            ["Rondavo رو نصب کن ", linkLine, "کد زیر رو وارد کن ", " 100 تا الماس جایزه بگیر ", "دوستای دیگتم دعوت کن ", codeLine],
            text.Split('\n'));
        Assert.Equal(Path.Combine(host.Device.CacheFolder, "sharedimg.png"), file);
        // One store flag is 1 and the other 0; the fallback of -1 makes a flag that was not
        // written fail the check.
        Assert.Equal(store == "myket" ? 1 : 0, host.PlainPrefs.Get(PrefKeys.MyketActive, -1));
        Assert.Equal(store == "myket" ? 0 : 1, host.PlainPrefs.Get(PrefKeys.BazzarActive, -1));
    }

    [Fact]
    public void WithoutACodeTheLastLineIsAZeroAlone()
    {
        using var host = TestHost.Start(new TestHostOptions { Prefs = StoredPrefs.Veteran().ToDisk() });
        var share = host.Ui("ShareScript").GetBehaviour<ShareScript>()!;
        share.OnShareButtonClick();
        host.Step();
        Assert.EndsWith("\n0", Assert.Single(host.Share.Shared).Text);
    }

    [Fact]
    public void ThePictureIsTakenAtTheEndOfTheFrameAndEachShareCarriesItsOwn()
    {
        using var host = Start("9800000001");
        PressShare(host);
        host.Step();
        long first = host.Scene.FrameCount;
        host.Wait(0.5);
        PressShare(host);
        host.Step();
        long second = host.Scene.FrameCount;

        Assert.Equal([first, second], host.Screen.Captures.Select(c => c.Frame));
        // Both captures go to one path, so the file names can't tell the shares apart; the frame
        // read out of each shared picture does.
        Assert.Single(host.Screen.Captures.Select(c => c.Path).Distinct());
        Assert.Equal(2, host.Share.Shared.Count);
        Assert.Equal(host.Share.Shared[0].File, host.Share.Shared[1].File);
        Assert.Equal([first, second], host.Share.SharedFiles.Select(f => FakeScreenCapture.FrameOf(f!)));
    }

    [Fact]
    public void WithoutAPictureTheTextIsSharedAlone()
    {
        using var host = Start("9800000001");
        host.Screen.Fails = true;
        PressShare(host);
        host.Step();
        var shared = Assert.Single(host.Share.Shared);
        Assert.Equal("", shared.File);
        Assert.EndsWith("0980  000  0001", shared.Text);
        Assert.True(host.Log.Contains("sharing without a picture"));
    }
}
