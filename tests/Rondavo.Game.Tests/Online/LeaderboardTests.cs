using System.Numerics;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class LeaderboardTests
{
    /// <summary>
    /// Serve and To compare whole addresses built from this prefix. A request to another address
    /// falls through to the quiet replies and is not counted by To.
    /// </summary>
    private const string Base = "http://127.0.0.1:5080/zentrova/Rondavo/";
    /// <summary>
    /// The one message expected for unreachable servers, error statuses and unreadable replies
    /// alike.
    /// </summary>
    private const string NoInternet = "اتصال به اینترنت برقرار نشد بعدا تلاش نمایید";

    /// <summary>Players of a leaderboard reply, from rank 1 down.</summary>
    private static string Board(int rank, double coin, int players) =>
        "[" + string.Join(",", new[] { $"{{\"rank\":{rank},\"coin\":{coin}}}" }
            .Concat(Enumerable.Range(1, players).Select(k => $"{{\"rank\":{k},\"username\":\"p{k}\",\"coin\":{1000 - k}}}"))) + "]";

    /// <summary>The three user endpoints of a server.</summary>
    private static void Serve(TestHost host, string board, int id = 77, string? name = null, double coin = 4321)
    {
        // Without a name of its own the server keeps the one sent.
        host.Http.Handler = r => r.Url switch
        {
            Base + "insertUser.php" => (200, $"[{{\"id\":{id},\"username\":\"x\",\"coin\":1}}]"),
            Base + "updateUser.php" => (200, $"[{{\"id\":{id},\"username\":\"{name ?? FakeHttp.Field(r, "username")}\",\"coin\":{coin}}}]"),
            Base + "rankUser.php" => (200, board),
            _ => ServerReplies.Quiet(r),
        };
    }

    private static List<WebRequest> To(TestHost host, string endpoint) =>
        host.Http.Sent.Where(r => r.Url == Base + endpoint).ToList();

    /// <summary>
    /// The wait covers registration or update followed by the ranking, which are sent one after the
    /// other.
    /// </summary>
    private static UsersScripts Open(TestHost host)
    {
        host.Controller.usersScripts.OpenPanel();
        host.Wait(0.5);
        return host.Controller.usersScripts;
    }

    /// <summary>
    /// Keeps the order of listRanking, so index 0 is the first player row of the reply; the
    /// player's own leading entry is not among them.
    /// </summary>
    private static List<UserRank> Rows(UsersScripts board) =>
        board.listRanking.Select(o => o.GetBehaviour<UserRank>()!).ToList();

    [Theory]
    [InlineData(true, "21000")]
    [InlineData(false, "100")]
    public void TheFirstOpenRegistersWithAGeneratedNameThenLoadsTheBoard(bool coinTotalWritten, string coin)
    {
        using var host = TestHost.Start();
        if (!coinTotalWritten)
        {
            host.Prefs.DeleteKey(PrefKeys.CoinTotal.Name);
        }
        Serve(host, Board(12, 21000, 5));
        var board = Open(host);

        string name = host.Prefs.Get(PrefKeys.Username, "");
        Assert.Matches("^تاکسی ران [1-9][0-9]{5}$", name);
        var register = Assert.Single(To(host, "insertUser.php"));
        Assert.Equal([("username", name), ("coin", coin)], register.Form!.Select(f => (f.Key, f.Value)));
        Assert.Equal(77, host.Prefs.Get(PrefKeys.UserId, 0));
        Assert.Equal("77", FakeHttp.Field(Assert.Single(To(host, "rankUser.php")), "id"));
        Assert.Empty(To(host, "updateUser.php"));

        Assert.Equal(5, board.listRanking.Count);
        Assert.Equal(name, board.myRank.txtName.Value);
        Assert.Equal("12", board.myRank.txtRank.Value);
        Assert.Equal("21 K", board.myRank.txtCoin.Value);
        Assert.False(board.panelWait.ActiveSelf);
        Assert.True(board.btnRename.ActiveSelf);
    }

    [Fact]
    public void ARegisteredPlayerIsUpdatedAndTheServersValuesReplaceTheDevices()
    {
        using var host = new StoredPrefs().Int("userid", 5).String("username", "من").Start();
        // Set once the host runs, with a fraction, to show that the total is sent as plain digits
        // with a decimal point and is not rounded.
        host.Prefs.Set(PrefKeys.CoinTotal, 123456789.5);
        Serve(host, Board(2, 5, 3), id: 6, name: "نام سرور", coin: 1.5e20);
        var board = Open(host);

        var update = Assert.Single(To(host, "updateUser.php"));
        Assert.Equal([("id", "5"), ("username", "من"), ("coin", "123456789.5")], update.Form!.Select(f => (f.Key, f.Value)));
        Assert.Empty(To(host, "insertUser.php"));
        // The reply wins over the device for the id, name and total: 5 becomes 6, and the total
        // rises to 1.5e20.
        Assert.Equal(6, host.Prefs.Get(PrefKeys.UserId, 0));
        Assert.Equal("نام سرور", host.Prefs.Get(PrefKeys.Username, ""));
        Assert.Equal(1.5e20, host.Prefs.Get(PrefKeys.CoinTotal, 0.0));
        Assert.Equal("نام سرور", board.myRank.txtName.Value);
    }

    /// <summary>
    /// Ranks 3 and 4 lie on either side of the medal limit.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void TheOwnRankShowsAMedalUpToThreeAndItsRowUsesTheOwnTemplate(int rank)
    {
        using var host = TestHost.Start();
        Serve(host, Board(rank, 999, 6));
        var board = Open(host);

        // Medal and number exclude each other, in the player's own line as in the rows below.
        Assert.Equal(rank < 4, board.myRank.imgMedal.Owner.ActiveSelf);
        Assert.Equal(rank >= 4, board.myRank.txtRank.Owner!.ActiveSelf);
        if (rank < 4)
        {
            Assert.Equal("medal_3", board.myRank.imgMedal.Sprite);
        }
        else
        {
            Assert.Equal("4", board.myRank.txtRank.Value);
        }

        var rows = Rows(board);
        Assert.Equal(["p1", "p2", "p3", "p4", "p5", "p6"], rows.Select(r => r.txtName.Value));
        Assert.Equal(["999", "998", "997", "996", "995", "994"], rows.Select(r => r.txtCoin.Value));
        for (int k = 1; k <= 6; k++)
        {
            var row = rows[k - 1];
            // The row whose rank equals the player's own is built from another template,
            // recognisable by its object name.
            Assert.Equal(k == rank ? "UserRankMe" : "UserRank", row.GameObject.Name);
            Assert.Equal(k <= 3, row.imgMedal.Owner.ActiveSelf);
            Assert.Equal(k > 3, row.txtRank.Owner!.ActiveSelf);
            if (k <= 3)
            {
                Assert.Equal("medal_" + k, row.imgMedal.Sprite);
            }
            else
            {
                Assert.Equal(NumberText.Int(k), row.txtRank.Value);
            }
            Assert.Same(board.panelParentRanking, row.GameObject.Parent);
        }
    }

    /// <summary>
    /// Both limits are exclusive: 999 earns the top 1000 achievement and 1000 does not, 4999 earns
    /// the top 5000 one and 5000 does not. A rank below 1000 earns both.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(999, 1, 1)]
    [InlineData(1000, 0, 1)]
    [InlineData(4999, 0, 1)]
    [InlineData(5000, 0, 0)]
    public void TheRankSetsTheRankAchievements(int rank, int top1000, int top5000)
    {
        using var host = TestHost.Start();
        Serve(host, Board(rank, 10, 3));
        Open(host);
        Assert.Equal(top1000, host.Prefs.Get(PrefKeys.MainAchiv(5), 0));
        Assert.Equal(top5000, host.Prefs.Get(PrefKeys.MainAchiv(4), 0));
        // Reaching the top 5000 completes that achievement: its marker is lit at once.
        Assert.Equal(top5000 == 1, host.Controller.achivmentManager.lblNew.ActiveSelf);
    }

    /// <summary>
    /// The offset grows with the name's length and font size. The shorter names fit 15 + length ×
    /// size × 0.375, so 10 characters at size 40 give 165 and at size 30 give 127.5. Twenty
    /// characters at size 40 would give 315 but stop at 232, and an empty name leaves the 15.
    /// </summary>
    [Theory]
    [InlineData(10, 40, -165f)]
    [InlineData(20, 40, -232f)]
    [InlineData(10, 30, -127.5f)]
    [InlineData(0, 30, -15f)]
    public void TheRenameButtonStandsBesideTheName(int length, int fontSize, float x)
    {
        using var host = new StoredPrefs().String("username", new string('ن', length)).Int("userid", 3).Start();
        Serve(host, Board(8, 1, 3), id: 3, name: new string('ن', length));
        // Must be set before opening, because the button is placed while the board loads.
        host.Controller.usersScripts.myRank.txtName.FontSize = fontSize;
        var board = Open(host);
        Assert.Equal(new Vector2(x, 5), board.btnRename.LocalPosition);
    }

    [Fact]
    public void NamesComeWithoutBracketsOrBackslashes()
    {
        using var host = TestHost.Start();
        // The own rank is 2. The doubled backslash is JSON's escape for a single one, and both
        // characters disappear, so that name reads ab.
        Serve(host, """[{"rank":2,"coin":5},{"rank":1,"username":"B[os]s","coin":9},{"rank":2,"username":"a\\b","coin":5},{"rank":3,"username":"x]y[","coin":1}]""");
        var board = Open(host);
        Assert.Equal(["Boss", "ab", "xy"], Rows(board).Select(r => r.txtName.Value));
    }

    /// <summary>
    /// Brackets and backslashes are dropped, text inside names included, and neighbouring arrays
    /// are joined with a comma. The closing quote of a quoted array turns into a comma too, which
    /// leaves one before the final bracket, so the reader that follows has to accept a trailing
    /// comma.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":5}]", "[{\"id\":5}]")]
    [InlineData("[{\"a\":1}][{\"b\":2}]", "[{\"a\":1},{\"b\":2}]")]
    [InlineData("\"[{\\\"a\\\":1}]\"", "[{\"a\":1},]")]
    [InlineData("\"[{\\\"a\\\":1}]\"\"[{\\\"b\\\":2}]\"", "[{\"a\":1},{\"b\":2},]")]
    [InlineData("[{\"n\":\"a[x]\\\\\"}]", "[{\"n\":\"ax\"}]")]
    public void ChangeToJsonMakesOneFlatArray(string reply, string json)
    {
        Assert.Equal(json, UsersScripts.ChangeToJson(reply));
    }

    /// <summary>
    /// The first reply is a quoted array with the own entry, followed by two plain arrays and line
    /// breaks; the second puts the whole list into one quoted array. Both must give the same board.
    /// </summary>
    [Theory]
    [InlineData("\"[{\\\"rank\\\":1,\\\"coin\\\":7}]\"\n[{\"rank\":1,\"username\":\"a\",\"coin\":7}][{\"rank\":2,\"username\":\"b\",\"coin\":3}]\r\n")]
    [InlineData("\"[{\\\"rank\\\":1,\\\"coin\\\":7},{\\\"rank\\\":1,\\\"username\\\":\\\"a\\\",\\\"coin\\\":7},{\\\"rank\\\":2,\\\"username\\\":\\\"b\\\",\\\"coin\\\":3}]\"")]
    public void SeveralArraysOrAQuotedArrayReadAsOneList(string reply)
    {
        using var host = TestHost.Start();
        Serve(host, reply);
        var board = Open(host);
        Assert.Equal("medal_1", board.myRank.imgMedal.Sprite);
        Assert.Equal(["a", "b"], Rows(board).Select(r => r.txtName.Value));
        Assert.Equal("UserRankMe", board.listRanking[0].Name);
    }

    /// <summary>Rank replies whose fields come in another order, twice, under another name or out of range:
    /// read by name, refused when a value cannot be trusted, names made safe for the row.</summary>
    [Theory]
    [InlineData("""[{"coin":5,"rank":2},{"coin":9,"username":"a","rank":1},{"username":"b","coin":5,"rank":2}]""", "a|b", "9|5")]
    [InlineData("""[{"rank":2,"coin":5},{"rank":1,"name":"a","coin":9},{"rank":2,"username":"b","username":"c","coin":5}]""", "تاکسی ران|تاکسی ران", "9|5")]
    [InlineData("[{\"rank\":2,\"coin\":5},{\"rank\":1,\"username\":\"\",\"coin\":9},{\"rank\":2,\"username\":\"  x\u0085y \",\"coin\":5}]", "تاکسی ران|xy", "9|5")]
    [InlineData("""[{"rank":2,"coin":5},{"rank":1,"username":"نام بسیار بسیار بلند یک راننده تاکسی","coin":9}]""", "نام بسیار بسیار ب…", "9")]
    // The server's digits are shown as the wallet shows amounts.
    [InlineData("""[{"rank":2,"coin":5},{"rank":1,"username":"a","coin":"183482.049497366"},{"rank":2,"username":"b","coin":999.123456},{"rank":3,"username":"c","coin":"1.5E+20"}]""", "a|b|c", "183.48 K|999.12|150 ab")]
    [InlineData("""[{"rank":2,"rank":-1,"coin":5},{"rank":1,"username":"a","coin":9}]""", null, null)]
    [InlineData("""[{"place":2,"coin":5},{"rank":1,"username":"a","coin":9}]""", null, null)]
    [InlineData("""[{"rank":2,"coin":-5},{"rank":1,"username":"a","coin":9}]""", null, null)]
    [InlineData("""[{"rank":2,"coin":5},{"rank":1,"username":"a","coin":-9}]""", null, null)]
    [InlineData("""[{"rank":2,"coin":5},{"rank":1,"username":"a","coins":9}]""", null, null)]
    [InlineData("""[{"rank":2,"coin":5},{"rank":1,"username":"a","coin":"lots"}]""", null, null)]
    public void RankRowsAreReadByName(string reply, string? names, string? coins)
    {
        using var host = TestHost.Start();
        Serve(host, reply);
        var board = Open(host);
        // A null here means the whole reply is refused: one bad value, even in another player's
        // row, discards the board and not just that row.
        if (names == null)
        {
            Assert.Equal(NoInternet, host.Controller.txtPanelMessage.Value);
            Assert.False(board.panelRanking.ActiveSelf);
            Assert.False(board.panelWait.ActiveSelf);
            Assert.Empty(board.listRanking);
            // Some refused replies hold a readable own rank of 2, so the achievement must wait
            // until the rows have been checked as well.
            Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(4), 0));
            return;
        }
        Assert.True(board.panelRanking.ActiveSelf);
        Assert.Equal("2", board.myRank.txtRank.Value);
        // A bad name does not refuse the reply. A missing, empty or repeated one becomes the
        // default name, control characters and outer spaces are removed, and the long one is cut
        // to 17 characters and an ellipsis.
        Assert.Equal(names.Split('|'), Rows(board).Select(r => r.txtName.Value));
        Assert.Equal(coins!.Split('|'), Rows(board).Select(r => r.txtCoin.Value));
    }

    /// <summary>User replies: the id, name and coins by name; an id of 0 or below, a negative total or a field
    /// given twice changes nothing.</summary>
    [Theory]
    [InlineData("""[{"coin":5,"username":"n","id":6}]""", 6, "n", 5.0)]
    [InlineData("""[{"id":6,"username":"","coin":5}]""", 6, "من", 5.0)]
    [InlineData("""[{"id":6,"coin":5}]""", 6, "من", 5.0)]
    [InlineData("""[{"id":0,"username":"n","coin":5}]""", 5, "من", 100.0)]
    [InlineData("""[{"id":-3,"username":"n","coin":5}]""", 5, "من", 100.0)]
    [InlineData("""[{"id":6,"id":7,"username":"n","coin":5}]""", 5, "من", 100.0)]
    [InlineData("""[{"id":6,"username":"n","coin":-5}]""", 5, "من", 100.0)]
    [InlineData("""[{"id":6,"username":"n","coin":1e308}]""", 5, "من", 100.0)]
    [InlineData("""[{"id":6,"username":"n","coin":5,"coin":6}]""", 5, "من", 100.0)]
    [InlineData("""[{"id":6,"username":"aaaaaaaaaaaaaaaaaaaaaaa bbbbbb","coin":5}]""", 6, "aaaaaaaaaaaaaaaaaaaaaaa", 5.0)]
    [InlineData("""[{"id":6,"username":"aaaaaaaaaaaaaaaaaaaaaaa😀b","coin":5}]""", 6, "aaaaaaaaaaaaaaaaaaaaaaa", 5.0)]
    [InlineData("""[{"id":6,"username":"n"}]""", 5, "من", 100.0)]
    [InlineData("""[{"6":"id","username":"n","coin":5}]""", 5, "من", 100.0)]
    public void TheUserReplyIsReadByNameAndCheckedBeforeAnythingIsKept(string reply, int id, string name, double coinTotal)
    {
        using var host = new StoredPrefs().Int("userid", 5).String("username", "من").Double("coinTotal", 100).Start();
        Serve(host, Board(2, 5, 3));
        // Kept in a variable so that the new handler passes other requests on to the old one and
        // not to itself.
        var serve = host.Http.Handler!;
        host.Http.Handler = r => r.Url == Base + "updateUser.php" ? (200, reply) : serve(r);
        Open(host);
        // A refused reply leaves 5, the old name and 100 together; there is no partial update. An
        // empty or missing name keeps the old name but still accepts id and coins. The long names
        // are cut without leaving a trailing space or half of the emoji's surrogate pair.
        Assert.Equal(id, host.Prefs.Get(PrefKeys.UserId, 0));
        Assert.Equal(name, host.Prefs.Get(PrefKeys.Username, ""));
        Assert.Equal(coinTotal, host.Prefs.Get(PrefKeys.CoinTotal, 0.0));
    }

    /// <summary>
    /// Without the setting, or with a value that is no number, 100 rows are built.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData("20", 20)]
    [InlineData("x", 100)]
    public void AHugeReplyBuildsOnlyTheRowsThePanelShows(string? setting, int rows)
    {
        var settings = new GameSettings();
        if (setting != null)
        {
            settings.Values["leaderboard.rows"] = setting;
        }
        using var host = TestHost.Start(new TestHostOptions { Settings = settings });
        // Board gives player k a total of 1000 - k, which is negative from player 1001 on. A
        // negative total refuses a reply, so reading has to stop at the row limit for this board
        // to open.
        Serve(host, Board(150, 1, 100_000));
        var board = Open(host);
        Assert.True(board.panelRanking.ActiveSelf);
        Assert.Equal(rows, board.listRanking.Count);
        // Counts the children as well as the list, so leftover row objects would be noticed.
        Assert.Equal(rows, board.panelParentRanking.ChildCount);
        Assert.Equal("p" + rows, Rows(board)[^1].txtName.Value);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Broken
    {
        Unreachable,
        /// <summary>
        /// The body that goes with this status is a usable user reply with id 9, so the status
        /// alone must cause the refusal.
        /// </summary>
        ErrorStatus,
        Garbage,
        /// <summary>
        /// Well-formed JSON that lacks the rank field.
        /// </summary>
        NoRank,
    }

    [Theory]
    [InlineData("insertUser.php", Broken.Unreachable)]
    [InlineData("insertUser.php", Broken.ErrorStatus)]
    [InlineData("insertUser.php", Broken.Garbage)]
    [InlineData("rankUser.php", Broken.Unreachable)]
    [InlineData("rankUser.php", Broken.Garbage)]
    [InlineData("rankUser.php", Broken.NoRank)]
    public void AFailureTellsThePlayerClosesTheBoardAndChangesNothing(string endpoint, Broken how)
    {
        using var host = TestHost.Start();
        Serve(host, Board(3, 1, 3));
        var serve = host.Http.Handler!;
        host.Http.Handler = r => !r.Url.EndsWith(endpoint, StringComparison.Ordinal) ? serve(r) : how switch
        {
            Broken.Unreachable => null,
            Broken.ErrorStatus => (500, "[{\"id\":9}]"),
            Broken.Garbage => (200, "<html>oops</html>"),
            _ => (200, "[{\"coin\":3}]"),
        };
        var board = Open(host);

        Assert.True(host.Controller.panelMessage.ActiveSelf);
        Assert.Equal(NoInternet, host.Controller.txtPanelMessage.Value);
        Assert.False(board.panelRanking.ActiveSelf);
        Assert.False(board.panelWait.ActiveSelf);
        // A failed registration stores no id. When the ranking fails, registration has already
        // succeeded and its id 77 stays.
        Assert.Equal(endpoint == "insertUser.php" ? 0 : 77, host.Prefs.Get(PrefKeys.UserId, 0));
        Assert.Equal(0, host.Prefs.Get(PrefKeys.MainAchiv(4), 0));
        Assert.Empty(board.listRanking);

        // Closed, so no refresh follows.
        int sent = host.Http.Sent.Count;
        // Longer than the 120-second refresh interval, so a refresh still scheduled would show up
        // as a new request.
        host.Wait(130);
        Assert.Equal(sent, host.Http.Sent.Count);
    }

    [Fact]
    public void TheOpenBoardRefreshesAbout120SecondsApartAndClosingEndsIt()
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = 0.05 });
        Serve(host, Board(4, 1, 3));
        var board = Open(host);
        Assert.Single(To(host, "rankUser.php"));
        // What is stored is the moment of the next refresh, not a duration. Part of a second has
        // passed since loading, hence the range just under 120.
        Assert.InRange(Manager.GetActionTime(ActionNames.UpdateRank) - Manager.SecondsSinceEpoch(host.Clock.Now), 119, 120);

        host.Wait(110);
        Assert.Single(To(host, "rankUser.php"));
        host.Wait(15);
        int afterFirstRefresh = To(host, "rankUser.php").Count;
        // About 125 seconds after opening, one interval has run out. The test accepts one or two
        // further requests around that moment and compares later counts with the number seen here.
        Assert.InRange(afterFirstRefresh, 2, 3);
        // A refresh replaces the rows; appending them would give six or more.
        Assert.Equal(3, board.listRanking.Count);

        host.Wait(120);
        Assert.True(To(host, "rankUser.php").Count > afterFirstRefresh);

        board.ClosePanel();
        int sent = host.Http.Sent.Count;
        // More than three intervals, so closing must end the repetition and not merely skip the
        // next refresh.
        host.Wait(400);
        Assert.Equal(sent, host.Http.Sent.Count);
    }

    [Fact]
    public void OverlappingRefreshesLeaveTheRowsOfOneReply()
    {
        using var host = TestHost.Start();
        Serve(host, Board(4, 1, 5));
        // Holds replies back so that both calls are under way before either gets an answer.
        host.Http.Hold = true;
        var board = host.Controller.usersScripts;
        board.OpenPanel();
        board.GetRanking();
        host.Wait(0.1);
        host.Http.Hold = false;
        host.Wait(0.2);
        Assert.Equal(2, To(host, "rankUser.php").Count);
        // Both rank replies arrive with five players each. Rows of the first must be cleared when
        // the second is applied, or ten would remain.
        Assert.Equal(5, board.listRanking.Count);
        Assert.Equal(5, board.panelParentRanking.ChildCount);
    }

    [Fact]
    public void TheRankButtonOpensTheBoard()
    {
        using var host = StoredPrefs.Veteran().Int("Level", 7).Start();
        Serve(host, Board(9, 1, 3));
        // Goes through the button rather than OpenPanel, so the link between the two is tested as
        // well.
        host.Tap(host.Controller.playerLevel.btnRank);
        host.Wait(0.1);
        Assert.True(host.Controller.usersScripts.panelRanking.ActiveSelf);
        Assert.Equal(3, host.Controller.usersScripts.listRanking.Count);
    }

    [Fact]
    public void ANameChangedInTheSettingsGoesToTheServer()
    {
        using var host = StoredPrefs.Veteran().Int("userid", 41).String("username", "قدیم").Start();
        Serve(host, Board(9, 1, 3), id: 41);
        host.Tap(host.Ui("BtnSetting"));
        // Setting the text sends nothing by itself; closing the settings panel is what stores the
        // name and passes it on.
        host.Controller.inputFieldName.Text = "جدید";
        host.Tap(host.Ui("PanelSetting").FindDeep("BtnClose")!);
        host.Wait(0.5);
        var update = Assert.Single(To(host, "updateUser.php"));
        Assert.Equal("جدید", FakeHttp.Field(update, "username"));
        // Sent without loading the board, which stays closed.
        Assert.Empty(To(host, "rankUser.php"));
        Assert.False(host.Controller.usersScripts.panelRanking.ActiveSelf);

        // Closing the settings again without a change sends nothing.
        host.Tap(host.Ui("BtnSetting"));
        host.Tap(host.Ui("PanelSetting").FindDeep("BtnClose")!);
        host.Wait(0.5);
        Assert.Single(To(host, "updateUser.php"));
    }

    [Fact]
    public void TheRenameButtonOpensTheSettingsAboveTheBoardAndARenameReloadsIt()
    {
        using var host = StoredPrefs.Veteran().Int("userid", 41).String("username", "قدیم").Start();
        Serve(host, Board(9, 1, 3), id: 41);
        var board = Open(host);
        Assert.Equal("قدیم", board.myRank.txtName.Value);
        host.Tap(board.btnRename);
        Assert.True(host.Ui("PanelSetting").ActiveSelf);
        host.Controller.inputFieldName.Text = "جدید";
        host.Tap(host.Ui("PanelSetting").FindDeep("BtnClose")!);
        host.Wait(0.5);
        // One ranking request came from opening and one from the rename, which reloads the board
        // because it is open.
        Assert.Equal(2, To(host, "rankUser.php").Count);
        // Serve returns the name it was sent, so the new name here has gone to the server and come
        // back.
        Assert.Equal("جدید", board.myRank.txtName.Value);
    }
}
