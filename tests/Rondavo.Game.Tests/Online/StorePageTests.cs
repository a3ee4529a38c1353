/*
 * Exercises the game's dealings with its server and with web and store pages: the version check
 * that opens the update notice, the download page behind its button, the rating link and the
 * comment form. Start returns a host with the installed version set and a fresh version check
 * under way. A test then lays ServerRoutes over that host to answer a request, fail it or leave it
 * open, and lets time pass so that the reply is handled. Panels are often checked side by side
 * with parkingManager.IsFrozen, because the lot must be freed when a panel closes.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class StorePageTests
{
    /// <summary>
    /// Both values go into the JSON as they are given, so a caller chooses between a bare number,
    /// 13, and a quoted one, "\"13\"".
    /// </summary>
    private static string Info(object version, object force) =>
        $"[{{\"id\":1,\"version\":{version},\"name\":\"1.3\",\"force\":{force}}}]";

    /// <summary>
    /// The default of 12 is one below the 13 that the replies here announce, so a valid reply opens
    /// the notice unless a test installs a newer version.
    /// </summary>
    private static TestHost Start(StoredPrefs prefs, int installed = 12, string? store = null)
    {
        var settings = new GameSettings();
        if (store != null)
        {
            settings.Values[StoreSettings.StoreKey] = store;
        }
        // The device's version code is read when the scene starts, and the host's first frame has started it
        // already: the version is set, and the game started again, with only that start's requests kept.
        var host = TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk(), Settings = settings });
        host.Device.VersionCode = installed;
        int first = host.Http.Sent.Count;
        host.Restart();
        host.Http.Sent.RemoveRange(0, first);
        return host;
    }

    private static CafeIntent Cafe(TestHost host) => host.Controller.cafeIntent;

    /// <summary>
    /// The notice depends on the versions alone: 12 is below 13 and opens it, 13 and 14 do not,
    /// even with force 1. Force decides whether an open notice has a close button. Quoted numbers
    /// count the same as bare ones.
    /// </summary>
    [Theory]
    [InlineData(12, "13", "0", true, true)]
    [InlineData(12, "13", "1", true, false)]
    [InlineData(12, "\"13\"", "\"1\"", true, false)]
    [InlineData(13, "13", "0", false, false)]
    [InlineData(14, "13", "1", false, false)]
    public void AnOlderInstalledVersionOpensTheUpdateNotice(int installed, string announced, string force, bool shown, bool closable)
    {
        using var host = Start(StoredPrefs.Veteran(), installed);
        new ServerRoutes().On(ServerPaths.GetInfo, Info(announced, force)).Serve(host);
        host.Wait(0.1);

        var info = Assert.Single(ServerRoutes.Sent(host, ServerPaths.GetInfo));
        Assert.Equal([("id", "1")], info.Form!.Select(f => (f.Key, f.Value)));
        Assert.Equal(installed, Cafe(host).bundleCodeVersion);
        // The announced version is kept even when it opens no notice.
        Assert.Equal(13, Cafe(host).bundle);
        Assert.Equal(shown, host.Ui("PanelUpdate").ActiveSelf);
        Assert.Equal(shown, host.Controller.parkingManager.IsFrozen);
        // ActiveInHierarchy also takes the parents into account, so the button counts as absent in
        // the rows where the notice stays closed.
        Assert.Equal(closable, Cafe(host).btnClosePanelUpdate.ActiveInHierarchy);
        if (closable)
        {
            host.Tap(Cafe(host).btnClosePanelUpdate);
            Assert.False(host.Ui("PanelUpdate").ActiveSelf);
            Assert.False(host.Controller.parkingManager.IsFrozen);
        }
    }

    [Fact]
    public void DuringTheTutorialTheServerIsNotAsked()
    {
        // Step 21 is still inside the tutorial; step 22 is the one stored for a player who has
        // finished it.
        using var host = Start(new StoredPrefs().Int("helpStep", 21));
        host.Wait(1);
        Assert.Empty(ServerRoutes.Sent(host, ServerPaths.GetInfo));
    }

    [Fact]
    public void AFailedCheckIsMadeAgainEveryFiveSecondsUntilAnAnswerComes()
    {
        using var host = Start(StoredPrefs.Veteran());
        var routes = new ServerRoutes().Fail(ServerPaths.GetInfo).Serve(host);
        // The first check fails at once and the next is due after 5 seconds: one request at 4.9,
        // two at 5.1, three at 10.1.
        host.Wait(4.9);
        Assert.Single(ServerRoutes.Sent(host, ServerPaths.GetInfo));
        host.Wait(0.2);
        Assert.Equal(2, ServerRoutes.Sent(host, ServerPaths.GetInfo).Count);
        host.Wait(5);
        Assert.Equal(3, ServerRoutes.Sent(host, ServerPaths.GetInfo).Count);
        Assert.False(host.Ui("PanelUpdate").ActiveSelf);

        // The new route takes the place of the failing one, so the fourth request, due at about 15
        // seconds, gets an answer. The 11 seconds after it would hold two more tries if the
        // checking went on.
        routes.On(ServerPaths.GetInfo, Info(13, 0));
        host.Wait(5.1);
        Assert.True(host.Ui("PanelUpdate").ActiveSelf);
        host.Wait(11);
        Assert.Equal(4, ServerRoutes.Sent(host, ServerPaths.GetInfo).Count);
    }

    /// <summary>
    /// These replies arrive but can't be used: plain text, an empty list, an entry without force,
    /// and an object outside a list. Any delivered reply of this kind ends the checking, unlike a
    /// failed request, so 11 seconds pass with no second request.
    /// </summary>
    [Theory]
    [InlineData("ok")]
    [InlineData("[]")]
    [InlineData("[{\"id\":1,\"version\":13}]")]
    [InlineData("{\"version\":13}")]
    public void AReplyThatIsNoVersionShowsNothingAndIsNotAskedAgain(string reply)
    {
        using var host = Start(StoredPrefs.Veteran());
        new ServerRoutes().On(ServerPaths.GetInfo, reply).Serve(host);
        host.Wait(11);
        Assert.False(host.Ui("PanelUpdate").ActiveSelf);
        Assert.Single(ServerRoutes.Sent(host, ServerPaths.GetInfo));
    }

    /// <summary>
    /// The order of the names is free and name may be left out. The whole reply is refused when
    /// version or force is missing, misnamed or given twice, when force is neither 0 nor 1, when
    /// the version is negative, when a string holds half a surrogate pair, or when the entry is a
    /// list rather than an object.
    /// </summary>
    [Theory]
    [InlineData("[{\"force\":1,\"name\":\"1.3\",\"version\":13,\"id\":1}]", true, false)]
    [InlineData("[{\"id\":1,\"force\":0,\"version\":13}]", true, true)]
    [InlineData("[{\"id\":1,\"version\":13,\"name\":\"1.3\",\"force\":0,\"force\":1}]", false, false)]
    [InlineData("[{\"id\":1,\"version\":13,\"version\":14,\"force\":0}]", false, false)]
    [InlineData("[{\"id\":1,\"code\":13,\"name\":\"1.3\",\"force\":0}]", false, false)]
    [InlineData("[{\"id\":1,\"version\":13,\"name\":\"1.3\",\"forced\":1}]", false, false)]
    [InlineData("[{\"id\":1,\"version\":13,\"name\":\"1.3\",\"force\":2}]", false, false)]
    [InlineData("[{\"id\":1,\"version\":-13,\"name\":\"1.3\",\"force\":0}]", false, false)]
    [InlineData("[{\"id\":1,\"version\":13,\"name\":\"\\ud800\",\"force\":0}]", false, false)]
    [InlineData("[[1,13,\"1.3\",1]]", false, false)]
    public void TheVersionIsReadByNameAndAReplyThatSaysTwoThingsOrOtherNamesLocksNothing(string reply, bool shown, bool closable)
    {
        using var host = Start(StoredPrefs.Veteran());
        new ServerRoutes().On(ServerPaths.GetInfo, reply).Serve(host);
        host.Wait(0.1);
        Assert.Equal(shown, host.Ui("PanelUpdate").ActiveSelf);
        Assert.Equal(shown, host.Controller.parkingManager.IsFrozen);
        Assert.Equal(closable, Cafe(host).btnClosePanelUpdate.ActiveInHierarchy);
        // A refused reply must leave both fields at 0, so that no half-read version or force stays
        // behind.
        Assert.Equal(shown ? 13 : 0, Cafe(host).bundle);
        Assert.Equal(shown && !closable ? 1 : 0, Cafe(host).forceUpdate);
        // Refusing a reply is an ordinary outcome and must not show up in the log as an exception.
        Assert.DoesNotContain(host.Log.Recent, e => e.Type == Rondavo.Platform.LogType.Exception);
    }

    /// <summary>
    /// The store setting picks the scheme of the link, bazaar without a setting and myket with it;
    /// the package id is the same.
    /// </summary>
    [Theory]
    [InlineData(null, "bazaar://details?id=com.zentrova.rondavo")]
    [InlineData("myket", "myket://details?id=com.zentrova.rondavo")]
    public void TheStorePageOpensForRating(string? store, string link)
    {
        using var host = Start(StoredPrefs.Veteran(), 12, store);
        new ServerRoutes().Serve(host);
        Cafe(host).ShowComment();
        host.Tap(host.Ui("PanelComment").FindDeep("BtnRate")!);
        Assert.Equal([link], host.Urls.Opened);
        Assert.True(host.Log.Contains("store: " + StoreIntent.ActionEdit + " " + link));
        // Going to the store page is remembered in the same Comment pref that a sent comment sets.
        Assert.Equal(1, host.PlainPrefs.Get(PrefKeys.Comment, 0));
        Assert.False(host.Ui("PanelComment").ActiveSelf);
    }

    /// <summary>
    /// An https page is taken, and so is plain http on 127.0.0.1. A page that is missing, empty, of
    /// another scheme, on plain http elsewhere, with a user and password in it, or given twice
    /// falls back to the default page. Such a page does not spoil the reply: the notice still
    /// opens, whereas a doubled version or force has the whole reply refused.
    /// </summary>
    [Theory]
    [InlineData(",\"page\":\"https://example.org/rondavo/1.3\"", 0, "https://example.org/rondavo/1.3")]
    [InlineData(",\"page\":\"https://example.org/rondavo/1.3\"", 1, "https://example.org/rondavo/1.3")]
    [InlineData(",\"page\":\"http://127.0.0.1:8080/get\"", 0, "http://127.0.0.1:8080/get")]
    [InlineData("", 0, StoreSettings.DefaultProjectPage)]
    [InlineData(",\"page\":\"\"", 1, StoreSettings.DefaultProjectPage)]
    [InlineData(",\"page\":\"file:///etc/passwd\"", 0, StoreSettings.DefaultProjectPage)]
    [InlineData(",\"page\":\"bazaar://details?id=com.zentrova.rondavo\"", 0, StoreSettings.DefaultProjectPage)]
    [InlineData(",\"page\":\"http://example.org/plain\"", 0, StoreSettings.DefaultProjectPage)]
    [InlineData(",\"page\":\"https://a:b@example.org/x\"", 0, StoreSettings.DefaultProjectPage)]
    [InlineData(",\"page\":\"https://example.org/a\",\"page\":\"https://example.org/b\"", 0, StoreSettings.DefaultProjectPage)]
    public void TheUpdateButtonOpensTheAnnouncedDownloadPageAndAnUpdateNotRequiredLetsThePlayerPlayOn(string page, int force, string opened)
    {
        // The store is set to myket so that a store link, if the button opened one, would differ
        // from the page expected here.
        using var host = Start(StoredPrefs.Veteran(), 12, "myket");
        new ServerRoutes().On(ServerPaths.GetInfo, $"[{{\"id\":1,\"version\":13,\"name\":\"1.3\",\"force\":{force}{page}}}]").Serve(host);
        host.Wait(0.1);
        Assert.True(host.Ui("PanelUpdate").ActiveSelf);

        host.Tap(host.Ui("PanelUpdate").FindDeep("BtnUpdate")!);
        // The browser, never a phone store's link.
        Assert.Equal([opened], host.Urls.Opened);
        Assert.True(host.Log.Contains("update: opening " + opened));
        // With force 0 the press also closes the notice and frees the lot; with force 1 both stay,
        // so opening the page is no way past a required update.
        Assert.Equal(force == 1, host.Ui("PanelUpdate").ActiveSelf);
        Assert.Equal(force == 1, host.Controller.parkingManager.IsFrozen);
    }

    [Fact]
    public void TheGamesOwnPageIsASettingAndOnlyAWebPageIsTaken()
    {
        var settings = new GameSettings();
        Assert.Equal(StoreSettings.DefaultProjectPage, StoreSettings.ProjectPage(settings));
        // The same settings object is changed between the calls, and each call must give the page
        // for the value it holds then. A value that is no web page counts as if none were set.
        settings.Values[StoreSettings.ProjectPageKey] = "https://example.org/games/rondavo";
        Assert.Equal("https://example.org/games/rondavo", StoreSettings.ProjectPage(settings));
        settings.Values[StoreSettings.ProjectPageKey] = "javascript:alert(1)";
        Assert.Equal(StoreSettings.DefaultProjectPage, StoreSettings.ProjectPage(settings));
    }

    /// <summary>
    /// An empty comment is sent like any other. The second text holds &amp; and =, which separate
    /// fields in a form body, and must still arrive as one unchanged field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("بازی خوبیه & عالی = 10/10")]
    public void ASentCommentClosesTheFormAndUnfreezesTheLot(string text)
    {
        using var host = Start(StoredPrefs.Veteran());
        var routes = new ServerRoutes().Serve(host);
        host.Tap(host.Ui("BtnSocial"));
        host.Tap(host.Ui("PanelSocial").FindDeep("BtnSendComment")!);
        Assert.True(host.Ui("PanelSendMessage").ActiveInHierarchy);
        Assert.True(host.Controller.parkingManager.IsFrozen);
        if (text.Length > 0)
        {
            host.Type(host.Ui("InputComment"), text);
        }
        host.Tap(host.Ui("PanelSendMessage").FindDeep("BtnSend")!);
        // No route answers InsertComment yet, so the request stays open and the wait panel can be
        // seen; the route added further down lets it finish.
        Assert.True(host.Controller.panelWait.ActiveSelf);
        var sent = Assert.Single(ServerRoutes.Sent(host, ServerPaths.InsertComment));
        Assert.Equal([("comment", text)], sent.Form!.Select(f => (f.Key, f.Value)));

        routes.On(ServerPaths.InsertComment, "1");
        host.Wait(0.1);
        Assert.False(host.Controller.panelWait.ActiveSelf);
        Assert.False(host.Ui("PanelSendMessage").ActiveSelf);
        Assert.False(host.Controller.parkingManager.IsFrozen);
        Assert.Equal(1, host.PlainPrefs.Get(PrefKeys.Comment, 0));
        // The player is told it went.
        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal(SocialTexts.CommentSent, host.Controller.txtPanelMessage.Value);
    }

    [Fact]
    public void AFailedCommentKeepsTheFormWithItsText()
    {
        using var host = Start(StoredPrefs.Veteran());
        new ServerRoutes().Fail(ServerPaths.InsertComment).Serve(host);
        Cafe(host).ShowComment();
        host.Tap(host.Ui("PanelComment").FindDeep("BtnWriteComment")!);
        // Writing a comment closes the panel that offered the choice before the form takes its
        // place.
        Assert.False(host.Ui("PanelComment").ActiveSelf);
        host.Type(host.Ui("InputComment"), "سلام");
        host.Tap(host.Ui("PanelSendMessage").FindDeep("BtnSend")!);
        host.Wait(0.1);

        Assert.False(host.Controller.panelWait.ActiveSelf);
        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal(SocialTexts.CommentFailed + "\n" + SocialTexts.CheckInternet, host.Controller.txtPanelMessage.Value);
        Assert.True(host.Ui("PanelSendMessage").ActiveSelf);
        Assert.Equal("سلام", Cafe(host).inputComment.Text);
        // The fallback of -1 comes back, so nothing was stored: a failed comment does not count as
        // one made, and the player can send the kept text again.
        Assert.Equal(-1, host.PlainPrefs.Get(PrefKeys.Comment, -1));
    }
}
