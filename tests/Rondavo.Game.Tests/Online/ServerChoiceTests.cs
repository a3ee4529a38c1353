using Rondavo.Content;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class ServerChoiceTests
{
    private const string Own = "http://127.0.0.1:5080";
    private const string Shared = "http://127.0.0.1:6123";

    private static TestHost Start(Func<WebRequest, (int, string)?> web)
    {
        var host = TestHost.Start(new TestHostOptions
        {
            Prefs = new StoredPrefs().Int("helpStep", 22).ToDisk(),
            Settings = new GameSettings { DefaultServerBaseUrl = Own },
        });
        host.Http.Handler = web;
        return host;
    }

    /// <summary>The shared server answers the time; the game's own and every other address never answer.</summary>
    private static (int, string)? SharedAnswers(WebRequest r) =>
        r.Url == Shared + ServerPaths.Time ? (200, "2026,12,24,20,0,0") : r.Url.StartsWith(Shared, StringComparison.Ordinal) ? (200, "") : null;

    private static ServerChoice OpenAndType(TestHost host, string address)
    {
        if (!host.Ui("PanelSetting").ActiveSelf)
        {
            host.Tap(host.Ui("BtnSetting"));
        }
        // The daily gift, which the shared server's time may have brought since.
        if (host.Controller.panelMessage.ActiveSelf)
        {
            host.Key("Escape");
        }
        host.Tap(host.Ui("BtnServer"));
        var field = host.Ui("InputServer");
        field.Input!.Text = "";
        host.Type(field, address);
        host.Tap(host.Ui("BtnServerCheck"));
        return host.Scene.Canvas.FindDeep("ServerChoice")!.GetBehaviour<ServerChoice>()!;
    }

    [Fact]
    public void AnAddressThatAnswersIsKeptAndUsedAtOnceAndAfterARestart()
    {
        using var host = Start(SharedAnswers);
        var choice = OpenAndType(host, " http://127.0.0.1:6123/ ");
        Assert.Equal(ServerTexts.Checking, choice.txtStatus.Value);
        Assert.Equal(Own, host.Services.Settings.ServerBaseUrl);
        host.Wait(0.2);

        Assert.Equal(ServerTexts.Done, choice.txtStatus.Value);
        Assert.Contains(Shared, choice.txtCurrent.Value);
        Assert.DoesNotContain(ServerTexts.DefaultMark, choice.txtCurrent.Value);
        Assert.Equal(Shared, host.Services.Settings.ServerBaseUrl);
        Assert.Equal(Shared + GameSettings.GiftCodePath, host.Services.Settings.GiftCodeUrl);
        Assert.Equal(Shared + GameSettings.GiftCodePath, FetchGifts.Instance!.webserviceUrl);
        Assert.Equal(Shared, host.PlainPrefs.GetString(ServerAddress.Key, ""));
        // The check asked for the time and nothing else.
        Assert.Equal([Shared + ServerPaths.Time], host.Http.Sent.Where(r => r.Url.StartsWith(Shared, StringComparison.Ordinal)).Select(r => r.Url));

        // The next request of any feature goes there.
        host.Http.Sent.Clear();
        GameContext.Enter(host.Scene);
        Assert.Equal(Shared + ServerPaths.RankUser, ServerRequests.Url(ServerPaths.RankUser));

        host.Restart();
        Assert.Equal(Shared, host.Services.Settings.ServerBaseUrl);
        Assert.All(host.Http.Sent, r => Assert.StartsWith(Shared, r.Url));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:6123", false)]
    [InlineData("127.0.0.1:6123", false)]
    [InlineData("http://", false)]
    [InlineData("http://user:secret@127.0.0.1:6123", false)]
    [InlineData("http://127.0.0.1:6123/?next=1", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    // Plain http to another machine would carry the cloud save's password in the clear.
    [InlineData("http://192.168.1.20:5080", true)]
    [InlineData("http://rondavo.example.com", true)]
    public void AnAddressTheGameDoesNotTakeIsRefusedWithoutARequest(string typed, bool needsHttps)
    {
        using var host = Start(SharedAnswers);
        int sent = host.Http.Sent.Count;
        var choice = OpenAndType(host, typed);
        host.Wait(0.2);
        Assert.Equal(needsHttps ? ServerTexts.NeedsHttps : ServerTexts.Invalid, choice.txtStatus.Value);
        Assert.Equal(sent, host.Http.Sent.Count);
        Assert.Equal(Own, host.Services.Settings.ServerBaseUrl);
        Assert.Equal("", host.PlainPrefs.GetString(ServerAddress.Key, ""));
    }

    [Theory]
    [InlineData("https://rondavo.example.com/", "https://rondavo.example.com")]
    [InlineData("https://192.168.1.20:8443/game", "https://192.168.1.20:8443/game")]
    [InlineData("http://localhost:6123", "http://localhost:6123")]
    [InlineData("http://[::1]:6123/", "http://[::1]:6123")]
    public void HttpsAnywhereAndHttpToThisMachineAreChecked(string typed, string checkedAt)
    {
        using var host = Start(_ => null);
        OpenAndType(host, typed);
        Assert.Contains(host.Http.Sent, r => r.Url == checkedAt + ServerPaths.Time);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(200, "<html>It works!</html>")]
    [InlineData(404, "not found")]
    public void AnAddressThatDoesNotAnswerAsTheGameServerIsNotKept(int? status, string? body)
    {
        using var host = Start(r => r.Url.StartsWith(Shared, StringComparison.Ordinal) && status is { } s ? (s, body!) : null);
        var choice = OpenAndType(host, Shared);
        host.Wait(0.2);
        Assert.Equal(ServerTexts.Failed, choice.txtStatus.Value);
        Assert.True(choice.btnCheck.Interactable);
        Assert.Equal(Own, host.Services.Settings.ServerBaseUrl);
        Assert.Equal("", host.PlainPrefs.GetString(ServerAddress.Key, ""));
        Assert.True(host.Log.Contains("was not kept"));
    }

    [Fact]
    public void ClosingDuringTheCheckKeepsNothingAndAnEmptyFieldGoesBackToTheOwnServer()
    {
        using var host = Start(SharedAnswers);
        host.Http.Hold = true;
        OpenAndType(host, Shared);
        host.Tap(host.Ui("PanelServer").FindDeep("BtnClose")!);
        host.Http.Hold = false;
        host.Wait(0.2);
        Assert.Equal(Own, host.Services.Settings.ServerBaseUrl);

        var choice = OpenAndType(host, Shared);
        host.Wait(0.2);
        Assert.Equal(Shared, host.Services.Settings.ServerBaseUrl);
        host.Tap(host.Ui("PanelServer").FindDeep("BtnClose")!);

        choice = OpenAndType(host, "");
        Assert.Equal(ServerTexts.BackToOwn, choice.txtStatus.Value);
        Assert.EndsWith(ServerTexts.DefaultMark, choice.txtCurrent.Value);
        Assert.Contains(Own, choice.txtCurrent.Value);
        Assert.Equal(Own, host.Services.Settings.ServerBaseUrl);
        Assert.Equal("", host.PlainPrefs.GetString(ServerAddress.Key, ""));
    }

    [Fact]
    public void AStoredAddressThatIsNoAddressFallsBackToTheDefault()
    {
        using var host = Start(SharedAnswers);
        host.Restart(_ => { }, plain => plain.SetString(ServerAddress.Key, "not an address"));
        Assert.Equal(Own, host.Services.Settings.ServerBaseUrl);
        Assert.True(host.Log.Contains("is not an address"));
    }
}
