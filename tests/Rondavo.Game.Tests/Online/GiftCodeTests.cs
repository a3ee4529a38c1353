/*
 * Drives the gift-code pad and the gifts window through simulated taps against a scripted server,
 * and checks the gems that end up in the store. A typical test starts a host, opens the pad and
 * dials a code, which sends the request at once. The reply is taken in only while host.Wait runs,
 * so a route set after dialling still answers, and the window can be inspected in between.
 * Collecting a gift then pays it and brings up the next one or closes the window. The last theory
 * needs no host and feeds reply texts straight to the reader.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class GiftCodeTests
{
    private const string GiftPath = "/zentrova/Rondavo/gift.php";

    private static TestHost Start() => TestHost.Start(new TestHostOptions { Prefs = StoredPrefs.Veteran().ToDisk() });

    /// <summary>
    /// Looks up host.Prefs on each call, so after a restart it reads the new game's store. A
    /// missing key counts as 0.
    /// </summary>
    private static double Gems(TestHost host) => host.Prefs.Get(PrefKeys.Gem, 0.0);

    private static string Screen(TestHost host) => host.Ui("TxtScreen").Text!.Value;

    /// <summary>Opens the pad from the gifts-and-invitations button, as a player does.</summary>
    private static void OpenPad(TestHost host)
    {
        host.Tap(host.Ui("BtnSocial"));
        host.Tap(host.Ui("PanelSocial").FindDeep("BtnGiftCode")!);
        Assert.True(host.Ui("PanelPhone").ActiveInHierarchy);
        host.Step();
    }

    /// <summary>
    /// Digits map to their own button, so '7' taps Key7; star and hash have named buttons.
    /// </summary>
    private static void Key(TestHost host, char key) =>
        host.Tap(host.Ui(key switch { '*' => "KeyStar", '#' => "KeyHash", _ => "Key" + key }));

    /// <summary>
    /// Needs the pad to be open. The keys are added to what the screen already holds, since nothing
    /// is reset first.
    /// </summary>
    private static void Dial(TestHost host, string code)
    {
        foreach (char c in code)
        {
            Key(host, c);
        }
        host.Tap(host.Ui("BtnDial"));
    }

    private static SceneObject Collect(TestHost host) => Gift(host, "BtnCollectGift");

    /// <summary>A part of the gifts window.</summary>
    private static SceneObject Gift(TestHost host, string name) => host.Ui("PanelGifts").FindDeep(name)!;

    /// <summary>
    /// The pitch rises by 0.015 per digit from 0.85: key 5 gives 0.85 + 5 × 0.015 = 0.925 and key 9
    /// gives 0.985. Star and hash sound like 0.
    /// </summary>
    [Theory]
    [InlineData('0', 0.85f)]
    [InlineData('5', 0.925f)]
    [InlineData('9', 0.985f)]
    [InlineData('*', 0.85f)]
    [InlineData('#', 0.85f)]
    public void EachKeySoundsAtItsOwnPitch(char key, float pitch)
    {
        using var host = Start();
        OpenPad(host);
        Key(host, key);
        Assert.Equal(key.ToString(), Screen(host));
        Assert.Equal(SoundClips.Key, host.Audio.Played[^1].Clip);
        Assert.Equal(pitch, host.Audio.Pitches[^1], 4);

        // Backspace sounds at the last pitch; reset empties the screen.
        host.Tap(host.Ui("BtnBackSpace"));
        Assert.Equal("", Screen(host));
        Assert.Equal(pitch, host.Audio.Pitches[^1], 4);
        // With nothing left to delete, backspace must stay silent, so the number of played sounds
        // may not grow.
        int sounds = host.Audio.Played.Count;
        host.Tap(host.Ui("BtnBackSpace"));
        Assert.Equal(sounds, host.Audio.Played.Count);
        Key(host, '7');
        host.Tap(host.Ui("BtnReset"));
        Assert.Equal("", Screen(host));
    }

    [Fact]
    public void TwentyKeysFillTheScreenButAPasteStillAppends()
    {
        using var host = Start();
        OpenPad(host);
        // The 21st press (i = 20, key 0) finds 20 characters on the screen and is refused with a
        // log entry.
        for (int i = 0; i < 21; i++)
        {
            Key(host, (char)('0' + i % 10));
        }
        Assert.Equal("01234567890123456789", Screen(host));
        Assert.True(host.Log.Contains("screen is full"));

        host.Clipboard.Text = "12-34 ab#";
        var paste = host.Ui("BtnPaste");
        Assert.False(paste.ActiveSelf);
        // The paste button appears only after the screen text has been held for between 0.7 and
        // 0.8 seconds, and it stays after the finger lifts.
        host.Press(host.Ui("ScreenText"));
        host.Wait(0.7);
        Assert.False(paste.ActiveSelf);
        host.Wait(0.1);
        Assert.True(paste.ActiveSelf);
        host.Lift();
        host.Tap(paste);
        Assert.False(paste.ActiveSelf);
        // The limit of 20 holds for keys only: the five characters kept from the clipboard bring
        // the screen to 25.
        Assert.Equal("01234567890123456789" + "1234#", Screen(host));
    }

    /// <summary>
    /// Persian and Arabic-Indic digits are kept as they are, not turned into ASCII. Letters,
    /// spaces, hyphens and colons drop out, and an empty clipboard leaves the screen empty.
    /// </summary>
    [Theory]
    [InlineData("12-34 ab#", "1234#")]
    [InlineData("*۱۲۰#", "*۱۲۰#")]
    [InlineData("کد: ٤٥ x", "٤٥")]
    [InlineData("", "")]
    public void APasteKeepsDigitsOfAnyScriptStarAndHash(string clipboard, string pasted)
    {
        using var host = Start();
        OpenPad(host);
        host.Clipboard.Text = clipboard;
        host.Press(host.Ui("ScreenText"));
        host.Wait(0.8);
        host.Lift();
        host.Tap(host.Ui("BtnPaste"));
        Assert.Equal(pasted, Screen(host));
    }

    [Fact]
    public void OneGiftIsShownCollectedForItsGemsAndTheWindowCloses()
    {
        using var host = Start();
        var routes = new ServerRoutes().Serve(host);
        OpenPad(host);
        Dial(host, "*120#");
        var sent = Assert.Single(ServerRoutes.Sent(host, GiftPath));
        // The code travels in a form field called "email"; the server side depends on that name.
        Assert.Equal([("email", "*120#")], sent.Form!.Select(f => (f.Key, f.Value)));
        Assert.True(host.Ui("PanelGifts").ActiveInHierarchy);
        Assert.True(Gift(host, "Downloading").ActiveInHierarchy);
        Assert.False(host.Ui("PanelGifts").FindDeep("BtnClose")!.ActiveSelf);

        // After the "done" line, an entry is a category, an amount, the reason and a closing
        // "---". Category 2 is shown as a gift package with the boxes picture, while category 0
        // shows the gems alone.
        routes.On(GiftPath, "done\n2\n50\nهدیه افتتاحیه\n---\n");
        host.Wait(0.1);
        Assert.False(Gift(host, "Downloading").ActiveSelf);
        Assert.True(Collect(host).ActiveInHierarchy);
        Assert.Equal("بسته هدیه: 50 الماس", Gift(host, "ItemNameText").Text!.Value);
        Assert.Equal("golden_boxes", Gift(host, "ItemImage").Image!.Sprite);
        Assert.Equal("هدیه افتتاحیه", Gift(host, "ReasonText").Text!.Value);
        Assert.Equal(30, Gift(host, "ReasonText").Text!.LineLength);
        Assert.True(host.Ui("PanelGifts").FindDeep("BtnClose")!.ActiveSelf);

        // Enter claims it, as the collect button does.
        double before = Gems(host);
        Assert.True(host.Key("Enter"));
        Assert.Equal(before + 50, Gems(host));
        Assert.Equal(NumberText.General(before + 50), host.Controller.txtGem.Value);
        Assert.False(host.Ui("PanelGifts").ActiveSelf);
        Assert.True(host.Ui("PanelPhone").ActiveSelf);
    }

    [Fact]
    public void OfTwelveGiftsTheFirstTenAreShownInTurn()
    {
        using var host = Start();
        // The gifts are worth 1 to 12 gems, so the total shows which were paid: the first ten give
        // 55, all twelve would give 78. The reason spans two lines, and the upper-case DONE must
        // be accepted too.
        string reply = "DONE\n" + string.Concat(Enumerable.Range(1, 12).Select(i => $"0\n{i}\nline one\nline two\n---\n"));
        new ServerRoutes().On(GiftPath, reply).Serve(host);
        OpenPad(host);
        Dial(host, "1");
        host.Wait(0.1);
        double before = Gems(host);
        for (int i = 1; i <= 10; i++)
        {
            Assert.Equal($"{i} الماس", Gift(host, "ItemNameText").Text!.Value);
            Assert.Equal("line one\nline two", Gift(host, "ReasonText").Text!.Value);
            // Each tap pays the gift on show and moves to the next; the tenth closes the window.
            host.Tap(Collect(host));
        }
        Assert.Equal(before + 55, Gems(host));
        Assert.False(host.Ui("PanelGifts").ActiveSelf);
    }

    [Fact]
    public void ACodeWithoutGiftsAfterOneWithGiftsShowsTheNoGiftsNotice()
    {
        using var host = Start();
        // Two gifts arrive but only the 5 gems are collected. The 6 left over must neither be paid
        // nor turn up again when the next code is dialled.
        var routes = new ServerRoutes().On(GiftPath, "done\n0\n5\nr\n---\n0\n6\nr\n---\n").Serve(host);
        OpenPad(host);
        Dial(host, "1");
        host.Wait(0.1);
        host.Tap(Collect(host));
        double afterFirst = Gems(host);
        host.Tap(host.Ui("PanelGifts").FindDeep("BtnClose")!);
        Assert.False(host.Ui("PanelGifts").ActiveSelf);

        // A first line other than "done" means no gifts, even though the request itself succeeded.
        routes.On(GiftPath, "already redeemed\n");
        host.Tap(host.Ui("BtnDial"));
        host.Wait(0.1);
        Assert.True(Gift(host, "NoGifts").ActiveInHierarchy);
        Assert.False(Collect(host).ActiveInHierarchy);
        Assert.False(host.TryTap(Collect(host)));
        Assert.Equal(afterFirst, Gems(host));
        Assert.Empty(host.Ui("PanelGifts").GetBehaviour<GiftsWindow>()!.gifts);
    }

    /// <summary>
    /// The kind is found from the error's wording: an unresolved host name means no internet, a
    /// refused connection or a 404 means the server is unavailable, and the remaining cases, a 500
    /// and a timeout, get the general text.
    /// </summary>
    [Theory]
    [InlineData("Could not resolve host: gifts.example", SocialTexts.NoInternet)]
    [InlineData("Name or service not known (gifts.example:443)", SocialTexts.NoInternet)]
    [InlineData("Couldn't connect to server", SocialTexts.ServerNotAvailable)]
    [InlineData("Connection refused (127.0.0.1:5080)", SocialTexts.ServerNotAvailable)]
    [InlineData("HTTP/1.1 404 Not Found", SocialTexts.ServerNotAvailable)]
    [InlineData("NotFound", SocialTexts.ServerNotAvailable)]
    [InlineData("HTTP/1.1 500", SocialTexts.GeneralError)]
    [InlineData("Request timeout", SocialTexts.GeneralError)]
    public void AFailureIsToldByItsKind(string error, string text)
    {
        using var host = Start();
        Assert.Equal(text, host.Ui("PanelGifts").GetBehaviour<GiftsWindow>()!.GetErrorText(error));
    }

    [Fact]
    public void AFailedRequestOffersARetry()
    {
        using var host = Start();
        var routes = new ServerRoutes().On(GiftPath, _ => (404, "")).Serve(host);
        OpenPad(host);
        Dial(host, "12");
        host.Wait(0.1);
        Assert.True(Gift(host, "ErrorSection").ActiveInHierarchy);
        Assert.Equal(SocialTexts.ServerNotAvailable, Gift(host, "TxtGiftError").Text!.Value);

        routes.On(GiftPath, "done\n0\n7\nr\n---\n");
        host.Tap(Gift(host, "BtnRetry"));
        Assert.False(Gift(host, "ErrorSection").ActiveSelf);
        // The retry repeats the request with the same code, without the player dialling again.
        Assert.Equal(["12", "12"], ServerRoutes.Sent(host, GiftPath).Select(r => FakeHttp.Field(r, "email")));
        host.Wait(0.1);
        Assert.True(Collect(host).ActiveInHierarchy);
    }

    [Fact]
    public void AReplyToAClosedWindowIsDropped()
    {
        using var host = Start();
        var routes = new ServerRoutes().Serve(host);
        OpenPad(host);
        Dial(host, "5");
        // The close button shows only once a reply is there; the pad's window closes as a whole.
        host.Ui("PanelGifts").GetBehaviour<GiftsWindow>()!.Deactivate();
        // The route is set after the window has closed, so the reply surely comes too late. It may
        // neither reopen the window nor leave gifts behind for the next opening.
        routes.On(GiftPath, "done\n0\n9\nr\n---\n");
        host.Wait(0.1);
        Assert.False(host.Ui("PanelGifts").ActiveSelf);
        Assert.False(Collect(host).ActiveInHierarchy);
        Assert.Empty(host.Ui("PanelGifts").GetBehaviour<GiftsWindow>()!.gifts);
    }

    [Fact]
    public void AfterARestartOnlyTheNewGamePaysAGift()
    {
        using var host = Start();
        new ServerRoutes().On(GiftPath, "done\n0\n50\nr\n---\n").Serve(host);
        // Keeps hold of the first game's store, because host.Prefs belongs to the new game after
        // the restart.
        var oldGame = host.Prefs;
        double oldGems = oldGame.Get(PrefKeys.Gem, 0.0);
        host.Restart();
        OpenPad(host);
        Dial(host, "1");
        host.Wait(0.1);
        // Enter claims it, as the collect button does.
        double before = Gems(host);
        Assert.True(host.Key("Enter"));
        Assert.Equal(before + 50, Gems(host));
        // The ended game's controller took no part (it would write into its own store, which could still
        // reach the disk).
        Assert.Equal(oldGems, oldGame.Get(PrefKeys.Gem, 0.0));
    }

    /// <summary>
    /// A count of -1 stands for a refused reply, which gives an empty array; "done" without entries
    /// gives the full array with no slot filled. Case, outer blanks and CRLF do not matter. An
    /// entry with an amount of "lots" or -3 is dropped, a missing reason becomes empty, control
    /// characters are removed, and a last entry without its "---" still counts.
    /// </summary>
    [Theory]
    [InlineData("done\n1\n50\na reason\n---", 1, "1:50:a reason")]
    [InlineData("  Done \r\n2\r\n7\r\nfirst\r\nsecond\r\n---\r\n", 1, "2:7:first\nsecond")]
    [InlineData("done\n0\n5\n---\n0\nlots\nr\n---\n", 1, "0:5:")]
    [InlineData("done\n0\n5\nr\n---\n0\n-3\nr\n---\n", 1, "0:5:r")]
    [InlineData("done\n0\n5\ncut off\n\n", 1, "0:5:cut off")]
    [InlineData("done\n0\n5\na\tb\u0000c\n---", 1, "0:5:abc")]
    [InlineData("done\n", 0, "")]
    [InlineData("invalid code\n", -1, "")]
    [InlineData("", -1, "")]
    public void RepliesAreReadEntryByEntry(string reply, int count, string first)
    {
        var gifts = GiftReply.Read(reply);
        if (count < 0)
        {
            Assert.Empty(gifts);
            return;
        }
        // An accepted reply has a fixed number of slots whatever it holds, so the gifts are
        // counted by isFull, not by length.
        Assert.Equal(GiftReply.MaxGifts, gifts.Length);
        Assert.Equal(count, gifts.Count(g => g.isFull));
        if (count > 0)
        {
            Assert.Equal(first, $"{gifts[0].CategoryID}:{gifts[0].ItemID}:{gifts[0].Reason}");
        }
    }
}
