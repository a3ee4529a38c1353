/*
 * Runs the game's cloud save against a scripted storage server and checks what is sent, what is
 * stored and what the player sees. A test pairs a stored state with a Server and hands both to
 * Start, which installs the replies before time advances and then runs the first 0.2 seconds. From
 * there it taps or calls the cloud panels and waits again, because replies arrive only as the
 * host's time moves on. Results are read from the sent requests, the panels, the log and two
 * separate stores: Prefs for the game and account, PlainPrefs for the isAccount and isFirstSave
 * marks. The tests follow the feature's course: the account check and its offer, the bounds of a
 * record, uploads, registration and recovery.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Online;

public class CloudSaveTests
{
    /// <summary>
    /// An operation's name is appended to this prefix and the result is compared with the whole
    /// request URL, so a request with one more query parameter would match no operation.
    /// </summary>
    private const string Storage = "http://127.0.0.1:5080/zentrova/Rondavo/storage.php?f=";
    private const string ServerError = "ارتباط با سرور با خطا مواجه شده است. اینترنت خود را چک نمایید";
    private const string PhoneTaken = "این شماره قبلا ثبت شده است";
    private const string InvalidAccount = "اطلاعات وارد شده نامعتبر است";
    /// <summary>
    /// Message texts are compared character by character, so the zero-width non-joiner, written as
    /// an escape to keep it visible, has to match the game's text.
    /// </summary>
    private const string TooManyTries = "تلاش\u200cهای نادرست زیاد بوده است، لطفا بعدا دوباره تلاش کنید";

    /// <summary>A save of a player at level 17 whose best car is level 6, with 5e6 coins and one car parked.</summary>
    private static readonly string SavedRecord = SavedGames.Json();

    /// <summary>The storage operations of a server, each answered by its own reply (null: unreachable);
    /// an operation without a reply gets "not found".</summary>
    private sealed class Server
    {
        /// <summary>
        /// Keyed by operation name. The handler reads it at the time of each request, so a reply
        /// set after the start still counts.
        /// </summary>
        public readonly Dictionary<string, Func<WebRequest, (int, string)?>> Replies = [];

        /// <summary>
        /// Answers each request of the operation with status 200 and the same body; use On where
        /// the status matters or the server is to be unreachable.
        /// </summary>
        public Server Reply(string operation, string body) => On(operation, _ => (200, body));

        /// <summary>
        /// A second call for the same operation replaces the first reply. Returning the server lets
        /// the calls be chained inside the argument of Start.
        /// </summary>
        public Server On(string operation, Func<WebRequest, (int, string)?> reply)
        {
            Replies[operation] = reply;
            return this;
        }

        /// <summary>
        /// Puts this server in place of the host's current handler. A scripted reply of null is
        /// returned as it is and does not fall through to the quiet replies, which keeps
        /// "unreachable" distinct from "not scripted".
        /// </summary>
        public void Serve(TestHost host) => host.Http.Handler = r =>
        {
            foreach (var (operation, reply) in Replies)
            {
                if (r.Url == Storage + operation)
                {
                    return reply(r);
                }
            }
            return ServerReplies.Quiet(r);
        };
    }

    /// <summary>
    /// The requests of one operation in the order they were sent, as a snapshot. Requests made
    /// before a restart stay in the list, so a test interested in one action takes the count before
    /// it and compares.
    /// </summary>
    private static List<WebRequest> To(TestHost host, string operation) =>
        host.Http.Sent.Where(r => r.Url == Storage + operation).ToList();

    /// <summary>Starts on a stored state with the server answering from the first frame.</summary>
    private static TestHost Start(StoredPrefs prefs, Server server, int isAccount = -1, int isFirstSave = 0)
    {
        // The two marks go to the plain store and not into prefs. An isAccount of -1 means no
        // conclusive check yet; 0 and 1 are the results a check leaves.
        var plain = new MemoryPrefPersistence();
        plain.Write(new Dictionary<string, PrefValue>
        {
            ["isAccount"] = PrefValue.OfInt(isAccount),
            ["isFirstSave"] = PrefValue.OfInt(isFirstSave),
        });
        var host = TestHost.Start(new TestHostOptions { Prefs = prefs.ToDisk(), PlainPrefs = plain, Http = null });
        // The requests of the first frame are still waiting: they get these replies.
        server.Serve(host);
        // Long enough for the first replies to arrive and for what follows from them, such as the
        // upload after a check that found no account.
        host.Wait(0.2);
        return host;
    }

    private static InternetStorageSpace Cloud(TestHost host) => host.Controller.internetStorageSpace;

    /// <summary>
    /// Looks at the panel's own flag and the exact text, so a different message left open does not
    /// pass.
    /// </summary>
    private static bool Shows(TestHost host, string message) =>
        host.Controller.panelMessage.ActiveSelf && host.Controller.txtPanelMessage.Value == message;

    /// <summary>
    /// A missing key reads as -1, the same as an account that was not checked.
    /// </summary>
    private static int IsAccount(TestHost host) => host.PlainPrefs.Get(PrefKeys.IsAccount, -1);

    // The account check.

    [Fact]
    public void TheFirstStartOfANewPlayerChecksTheAccountOnceAndUploadsNothingDuringTheTutorial()
    {
        // The reply "0" is the conclusive answer that the server holds no save for this device; it
        // is stored as isAccount 0.
        using var host = Start(new StoredPrefs(), new Server().Reply("checkAccount", "0"));
        var check = Assert.Single(To(host, "checkAccount"));
        Assert.Equal([("deviceUniqueIdentifier", "test-device-0001")], check.Form!.Select(f => (f.Key, f.Value)));
        Assert.Equal("test-device-0001", host.Prefs.Get(PrefKeys.DeviceUniqueIdentifier, ""));
        Assert.Equal(0, IsAccount(host));
        // With isAccount now 0 the account counts as known, so it is the unfinished tutorial that
        // holds the upload back.
        Assert.Empty(To(host, "setData"));
        Assert.False(Cloud(host).panelAutoRetrive.ActiveSelf);

        // Checked: never again, and the stored identifier stays even if the platform's changes.
        host.Device.UniqueIdentifier = "another";
        // The restart keeps the stores, the handler and the list of sent requests, so a second
        // check would show up as a second entry.
        host.Restart();
        host.Wait(0.2);
        Assert.Single(To(host, "checkAccount"));
        Assert.Equal("test-device-0001", host.Prefs.Get(PrefKeys.DeviceUniqueIdentifier, ""));
    }

    [Fact]
    public void ANewPlayerPastTheTutorialUploadsAfterTheCheck()
    {
        // Both replies are needed: "0" settles the check and lets the upload go out, and "1" to
        // the upload is what sets isFirstSave to 1.
        using var host = Start(StoredPrefs.Veteran(), new Server().Reply("checkAccount", "0").Reply("setData", "1"));
        var upload = Assert.Single(To(host, "setData"));
        Assert.Equal(["phone", "pass", "deviceUniqueIdentifier", "gameData"], upload.Form!.Select(f => f.Key));
        Assert.Equal(1, host.PlainPrefs.Get(PrefKeys.IsFirstSave, 0));
    }

    /// <summary>
    /// A check is conclusive when the reply, trimmed, is "0" or a readable record followed by "1".
    /// The rows here that are not offered miss one part: no record, no digit, a wrong digit,
    /// unreadable JSON, no answer or a failed status.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("{\"GameData\":{}}2", false)]
    [InlineData("not json1", false)]
    [InlineData("x", false)]
    [InlineData(null, false)]
    [InlineData("500", false)]
    [InlineData("saved1", true)]
    [InlineData(" saved1\r\n", true)]
    public void OnlyAConclusiveCheckIsKept(string? reply, bool offered)
    {
        // Attribute arguments must be constants, so "saved" stands for the record and is replaced
        // here: "saved1" becomes the JSON text followed by 1. The 500 row carries that same good
        // body, which shows that the status is checked too.
        var server = new Server().On("checkAccount", _ => reply switch
        {
            null => null,
            "500" => (500, SavedRecord + "1"),
            _ => (200, reply.Replace("saved", SavedRecord, StringComparison.Ordinal)),
        });
        using var host = Start(new StoredPrefs(), server);
        Assert.Equal(offered ? 1 : -1, IsAccount(host));
        Assert.Equal(offered, Cloud(host).panelAutoRetrive.ActiveSelf);
        Assert.Empty(To(host, "setData"));

        // An inconclusive reply leaves -1, so the next start asks again and the count reaches 2; a
        // conclusive one stays at 1.
        host.Restart();
        host.Wait(0.2);
        Assert.Equal(offered ? 1 : 2, To(host, "checkAccount").Count);
    }

    /// <summary>
    /// The car number counts from 1 and the sprites from 0: unlocked_car 6 shows activeCar[5], and
    /// 70, the highest value the bounds admit, shows activeCar[69].
    /// </summary>
    [Theory]
    [InlineData(17, 6, "17", 5)]
    [InlineData(-1, 70, "1", 69)]
    [InlineData(null, null, "1", 0)]
    public void TheOfferShowsTheSavedLevelAndBestCar(int? savedLevel, int? unlocked, string level, int carIndex)
    {
        // A level of -1 is one the record does not carry; a record of nothing shows level 1 and the first car.
        string record = savedLevel == null ? "{}" : SavedGames.Json(d =>
        {
            d.GameData!.UserInfoData!.Level = savedLevel.Value;
            d.GameData.CarsData!.unlocked_car = unlocked!.Value;
        });
        // The trailing 1 is the server's mark for "account found" and not part of the JSON;
        // without it the check would be inconclusive and nothing would be offered.
        using var host = Start(new StoredPrefs(), new Server().Reply("checkAccount", record + "1"));
        var cloud = Cloud(host);
        Assert.True(cloud.panelAutoRetrive.ActiveInHierarchy);
        Assert.Equal(level, cloud.txtLevelPanelAutoRetrive.Value);
        Assert.Equal(host.Controller.activeCar[carIndex], cloud.imgLastCarPanelAutoRetrice.Sprite);
        // The tutorial of the new installation steps aside for the offer.
        Assert.False(host.Controller.guideManager!.GameObject.ActiveSelf);
        Assert.False(host.Controller.guideManager.panelLockGuide.ActiveSelf);
        // The record read from the reply is held here until the player answers; AutoRetrive takes
        // it from this field.
        Assert.NotNull(cloud.autoRetrive);
    }

    [Fact]
    public void AcceptingTheOfferRestoresTheSaveAndRestartsTheGame()
    {
        using var host = Start(new StoredPrefs(), new Server().Reply("checkAccount", SavedRecord + "1"));
        host.Tap(Cloud(host).panelAutoRetrive.FindDeep("BtnYes")!);
        // The tap writes the save to the store at once, while the restart is seen only after the
        // next step. The values on screen are therefore checked after Step.
        Assert.Equal(5000000.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
        host.Step();

        Assert.Equal(1, host.GameRestarts);
        Assert.Equal("5 M", host.Controller.txtCoinTop.Value);
        Assert.Equal("17", host.Controller.playerLevel.txtLevel.Value);
        Assert.Equal(6, host.Prefs.Get(PrefKeys.UnlockedCar, 1));
        // Lot is indexed by place and gives the car's level: the save's single car, of level 6,
        // stands on place 1.
        Assert.Equal(6, host.Lot()[1]);
        Assert.Equal("من", host.Prefs.Get(PrefKeys.Username, ""));
        Assert.Equal("09121112233", host.Prefs.Get(PrefKeys.PhoneNumber, ""));
        // The restored tutorial is over, and the account is not checked again.
        Assert.True(host.Controller.guideManager!.GameObject.IsDestroyed);
        // Time for a second check to go out if the restarted game wanted one; isAccount is still
        // 1, so it does not.
        host.Wait(0.2);
        Assert.Single(To(host, "checkAccount"));
        Assert.Equal(1, IsAccount(host));
    }

    [Fact]
    public void DecliningTheOfferKeepsTheDevicesProgress()
    {
        using var host = Start(new StoredPrefs(), new Server().Reply("checkAccount", SavedRecord + "1"));
        host.Tap(Cloud(host).panelAutoRetrive.FindDeep("BtnNo")!);
        host.Wait(0.5);
        Assert.False(Cloud(host).panelAutoRetrive.ActiveSelf);
        Assert.Equal(0, host.GameRestarts);
        // 21000 is the amount this stored state starts with, so the saved 5 million was not
        // written.
        Assert.Equal(21000.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
        // Declining does not undo the check: the account stays known, and since a known account is
        // not checked again, a later start has no reply to build the offer from.
        Assert.Equal(1, IsAccount(host));
    }

    // Bounds.

    private static string Lot(string cars, string boxes = "") => $"{{\"listCars\":[{cars}],\"listBoxes\":[{boxes}]}}";

    /// <summary>One value out of its bound per row; json: whether the fault survives the JSON text (a NaN is
    /// written as 0.0, which a restore does not write).</summary>
    public static TheoryData<string, bool, Action<UserData>> OutOfBounds => new()
    {
        { "helpStep 2147483647", true, d => d.GameData!.helpStep = int.MaxValue },
        { "helpStep 23", true, d => d.GameData!.helpStep = 23 },
        { "num_of_places 99999", true, d => d.GameData!.UserInfoData!.num_of_places = 99999 },
        { "num_of_places 0", true, d => d.GameData!.UserInfoData!.num_of_places = 0 },
        { "num_of_slot 11", true, d => d.GameData!.UserInfoData!.num_of_slot = 11 },
        { "unlocked_car 0", true, d => d.GameData!.CarsData!.unlocked_car = 0 },
        { "unlocked_car 71", true, d => d.GameData!.CarsData!.unlocked_car = 71 },
        { "curr_car_index 70", true, d => d.GameData!.CarsData!.curr_car_index = 70 },
        { "Level 0", true, d => d.GameData!.UserInfoData!.Level = 0 },
        { "Level 99999", true, d => d.GameData!.UserInfoData!.Level = 99999 },
        { "maxXp 0", true, d => d.GameData!.UserInfoData!.maxXp = 0 },
        { "coin 1e308", true, d => d.GameData!.UserInfoData!.coin = 1e308 },
        { "coin NaN", false, d => d.GameData!.UserInfoData!.coin = double.NaN },
        { "gem infinity", false, d => d.GameData!.UserInfoData!.gem = double.PositiveInfinity },
        { "car_price_3 1e200", true, d => d.GameData!.CarsData!.car_price[3] = 1e200 },
        { "incomeLine 100", true, d => d.GameData!.incomeLine = 100f },
        { "carsSpeedTycoon 50", true, d => d.GameData!.carsSpeedTycoon = 50f },
        { "carSpeedTycoonLevel 21", true, d => d.GameData!.carSpeedTycoonLevel = 21 },
        { "upIncomeLevel 11", true, d => d.GameData!.upIncomeLevel = 11 },
        { "VideoWheel 4", true, d => d.GameData!.VideoWheel = 4 },
        { "mainAchivGet7 2", true, d => d.GameData!.AchivmentData!.mainAchivGet[6] = 2 },
        { "mainAchiv16 2147483647", true, d => d.GameData!.AchivmentData!.mainAchiv[15] = int.MaxValue },
        { "todayDate 20241340", true, d => d.GameData!.todayDate = 20241340 },
        { "speed_x2_time 1e300", true, d => d.GameData!.speed_x2_time = 1e300 },
        { "TimeVideoWheel1 not a time", true, d => d.GameData!.TimeVideoWheel1 = "soon" },
        { "inviteCode 98000null1", true, d => d.GameData!.UserInfoData!.inviteCode = "98000null1" },
        { "username with a line break", true, d => d.GameData!.UserInfoData!.username = "a\nb" },
        { "an unreadable lot", true, d => d.GameData!.CarsData!.saved_list_cars = "{\"listCars\":[{\"level\":" },
        { "an empty lot text", true, d => d.GameData!.CarsData!.saved_list_cars = "" },
        { "a car of level 71", true, d => d.GameData!.CarsData!.saved_list_cars = Lot("{\"level\":71,\"driving\":false,\"parkingIndex\":0}") },
        { "a car beyond the places", true, d => d.GameData!.CarsData!.saved_list_cars = Lot("{\"level\":3,\"driving\":false,\"parkingIndex\":6}") },
        { "a box of level 0", true, d => d.GameData!.CarsData!.saved_list_cars = Lot("", "{\"carLevel\":0,\"parkingIndex\":0}") },
        { "a car and a box on one place", true, d => d.GameData!.CarsData!.saved_list_cars =
            Lot("{\"level\":3,\"driving\":false,\"parkingIndex\":2}", "{\"carLevel\":2,\"parkingIndex\":2}") },
    };

    /// <summary>
    /// Each row spoils one value of an otherwise valid record. The record has to be refused at
    /// three points: by the bounds themselves, as a reply to the account check, and when it is
    /// already held for a restore. The first argument names the row in a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void ARecordWithAValueOutOfBoundsIsRefusedWholeAndTheDeviceKeepsItsGame(string what, bool json, Action<UserData> edit)
    {
        var bad = SavedGames.Data(edit);
        var server = new Server().Reply("checkAccount", UserDataJson.Write(bad) + "1");
        // The device's coins, level and car differ from those of the save, so that even a partly
        // written record would change the captured store or the lot.
        using var host = Start(StoredPrefs.Veteran().Double("coin", 777).Int("Level", 3), server);
        host.PutCar(2, 0);
        var cloud = Cloud(host);
        // Captured after the car is placed and before the restore is tried. Comparing the whole
        // JSON text covers the captured members at once.
        string before = UserDataJson.Write(UserDataPrefs.CaptureStore(host.Prefs));
        Assert.NotNull(cloud.Refused(bad));

        // Sent by the server, it is not offered.
        if (json)
        {
            Assert.False(cloud.panelAutoRetrive.ActiveSelf, what);
            Assert.True(Shows(host, ServerError), what);
            // A refused record is not a conclusive check, so the mark stays at -1 and the account
            // can be checked again at a later start.
            Assert.Equal(-1, IsAccount(host));
            Assert.True(host.Log.Contains("cannot be restored"), what);
        }
        // Held for a restore, it is not written.
        host.Controller.panelMessage.Hide();
        // Places the record past the check made on the reply, so AutoRetrive has to refuse it by
        // itself. For the NaN and infinity rows this is how the bad value reaches the restore, as
        // the JSON text does not carry it.
        cloud.autoRetrive = bad;
        cloud.AutoRetrive();
        // An accepted restore restarts the game by the next step, so this step is needed before
        // zero restarts means anything.
        host.Step();
        Assert.Equal(0, host.GameRestarts);
        Assert.True(Shows(host, ServerError), what);
        Assert.False(cloud.panelWait.ActiveSelf);
        Assert.Equal(before, UserDataJson.Write(UserDataPrefs.CaptureStore(host.Prefs)));

        // And the next start is the device's own game.
        host.Restart();
        // The start reads the number of places and the lot from the store, so a bad value that had
        // slipped in would show here: 6 places, and the level 2 car still on place 0.
        Assert.Equal(6, host.Controller.parkingManager.places.Count);
        Assert.Equal(2, host.Lot()[0]);
        Assert.Equal(777.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
    }

    [Fact]
    public void ARecoveredRecordOutOfBoundsIsNotOffered()
    {
        // The reply to a recovery is the bare record, without the digit that ends the reply to the
        // account check.
        var server = new Server().Reply("loadDataRetrive", SavedGames.Json(d => d.GameData!.helpStep = int.MaxValue));
        using var host = Start(StoredPrefs.Veteran(), server, isAccount: 0);
        var cloud = Cloud(host);
        cloud.OpenRecovery();
        cloud.inputPhonePanelLoad.Text = "09121112233";
        cloud.inputPassPanelLoad.Text = "secret";
        cloud.LoadData();
        host.Wait(0.2);
        Assert.True(Shows(host, ServerError));
        Assert.False(cloud.panelWait.ActiveSelf);
        Assert.False(cloud.panelConfirmRecovery.ActiveSelf);
        // With nothing held, there is no record that a confirmation could restore.
        Assert.Null(cloud.LoadUserData);
    }

    /// <summary>
    /// Refusal gives null for a record that passes and a reason for one that does not. A member
    /// added to the record needs a bound of its own, or the first call here throws.
    /// </summary>
    [Fact]
    public void EveryMemberOfTheRecordHasABoundAndTheRecordOfAFreshOrPlayedGamePasses()
    {
        var bounds = CloudBounds.From(Rondavo.Content.GameContent.Default);
        // Without a bound for a member the check throws.
        Assert.Null(bounds.Refusal(UserDataPrefs.CaptureStore(new PrefStore(new MemoryPrefPersistence(), new AppLog())), () => 4));
        Assert.Null(bounds.Refusal(SavedGames.Data(), () => 4));
        // A record of nothing writes nothing; one of zeros would write level 0.
        Assert.True(UserDataJson.TryRead("{}", out var empty));
        Assert.Null(bounds.Refusal(empty!, () => 4));
        Assert.NotNull(bounds.Refusal(new UserData(), () => 4));
    }

    // Uploads.

    [Theory]
    [InlineData(22, -1, 0, 0, false)]
    [InlineData(22, 0, 0, 0, true)]
    [InlineData(22, 1, 0, 0, true)]
    [InlineData(22, -1, 1, 0, true)]
    [InlineData(21, 1, 1, 0, false)]
    [InlineData(0, -1, 0, 1, true)]
    public void AnUploadIsMadeWhenForcedOrWhenTheTutorialIsOverAndTheAccountIsKnown(int helpStep, int isAccount, int isFirstSave, int errorHandle, bool sent)
    {
        // A forced save (errorHandle 1) is sent whatever the state. Otherwise helpStep must have
        // reached 22, and either isAccount is no longer -1 or isFirstSave is 1. So 22, -1, 1 is
        // sent, while 21, 1, 1 is not, as the tutorial comes first.
        using var host = Start(new StoredPrefs().Int("helpStep", helpStep), new Server(), isAccount, isFirstSave);
        // The start may have uploaded by itself, so the test counts the difference and not the
        // total.
        int before = To(host, "setData").Count;
        Cloud(host).SaveData(errorHandle);
        host.Wait(0.2);
        Assert.Equal(sent ? 1 : 0, To(host, "setData").Count - before);
    }

    [Fact]
    public void AnUploadSendsTheAccountAndACaptureOfTheStore()
    {
        using var host = Start(StoredPrefs.Veteran().String("phoneNumber", "09120000000").String("pass", "abcd"), new Server().Reply("setData", "1"), isAccount: 0);
        host.Prefs.Set(PrefKeys.Coin, 321.5);
        Cloud(host).SaveData(0);
        // The request is listed as soon as SaveData returns, so no wait is needed. The last entry
        // is taken because the start may have sent an upload before it.
        var upload = To(host, "setData")[^1];

        Assert.Equal("09120000000", FakeHttp.Field(upload, "phone"));
        Assert.Equal("abcd", FakeHttp.Field(upload, "pass"));
        Assert.Equal("test-device-0001", FakeHttp.Field(upload, "deviceUniqueIdentifier"));
        Assert.Equal(UserDataJson.Write(UserDataPrefs.CaptureStore(host.Prefs)), FakeHttp.Field(upload, "gameData"));
        // The comparison above would also hold if both sides missed the new amount; this one pins
        // the value set just before the upload.
        Assert.Contains("\"coin\":321.5,", FakeHttp.Field(upload, "gameData"));
    }

    // The save the player asks for (1) tells its outcome in every case; the automatic ones (0) never.
    [Theory]
    [InlineData(0, "1", 1, null)]
    [InlineData(0, "0", 1, null)]
    [InlineData(0, "2", 0, null)]
    [InlineData(0, null, 0, null)]
    [InlineData(1, null, 0, ServerError)]
    [InlineData(1, "500", 0, ServerError)]
    [InlineData(1, "2", 0, CloudTexts.NotSaved)]
    [InlineData(1, "1", 1, CloudTexts.Saved)]
    public void AnUploadsReplyDecidesAndOnlyAForcedOneTellsItsOutcome(int errorHandle, string? reply, int firstSave, string? message)
    {
        // Replies "1" and "0" both set isFirstSave to 1, while "2", a failed status and no answer
        // leave it at 0. The 500 row has the good body "1", so passing it means the status was
        // checked.
        var server = new Server().On("setData", _ => reply switch { null => null, "500" => (500, "1"), _ => (200, reply) });
        using var host = Start(StoredPrefs.Veteran(), server, isAccount: 0);
        // Shown by hand so that the last assertion proves something: the end of the upload has to
        // close the wait panel, whatever the reply was.
        Cloud(host).panelWait.Show();
        Cloud(host).SaveData(errorHandle);
        host.Wait(0.2);
        Assert.Equal(firstSave, host.PlainPrefs.Get(PrefKeys.IsFirstSave, 0));
        Assert.Equal(message != null, host.Controller.panelMessage.ActiveSelf);
        if (message != null)
        {
            Assert.Equal(message, host.Controller.txtPanelMessage.Value);
        }
        // A save that went through leaves its button saying so.
        var caption = Cloud(host).btnOptionalSave.Owner.Find("Text")!.Text!.Value;
        Assert.Equal(message == CloudTexts.Saved ? CloudTexts.SavedButton : CloudTexts.SaveNow, caption);
        Assert.False(Cloud(host).panelWait.ActiveSelf);
    }

    [Fact]
    public void ANewCarLevelAndALevelUpUploadThroughTheController()
    {
        using var host = Start(StoredPrefs.Veteran(), new Server().Reply("setData", "1"), isAccount: 0);
        // Counted after the start, whose own upload must not be taken for one of those below.
        int before = To(host, "setData").Count;
        host.PutCar(3, 0);
        host.PutCar(3, 1);
        // Dragging one level 3 car onto the other merges them into a level 4 car, which is new to
        // this player and brings exactly one upload.
        host.Drag(host.Place(0).GetCar()!.GameObject, host.Place(1).GameObject.Position);
        host.Wait(0.2);
        Assert.Equal(4, host.Prefs.Get(PrefKeys.UnlockedCar, 1));
        Assert.Equal(before + 1, To(host, "setData").Count);

        // The bonus panel uploads as it opens: after the new car's panel, one panel at a time.
        host.Controller.ShowLevelBonus(2);
        host.Wait(0.2);
        Assert.Equal(before + 1, To(host, "setData").Count);
        host.Tap(host.Ui("PanelMergeCar").FindDeep("BtnClose")!);
        // The next panel opens only once the gap after the closed one has passed; the extra 0.1
        // second is the margin for its upload to be sent.
        host.Wait(StartPanels.Gap + 0.1);
        Assert.Equal(before + 2, To(host, "setData").Count);
    }

    [Fact]
    public void OfflineNothingIsSentAndAForcedUploadTellsThePlayer()
    {
        using var host = TestHost.Start();
        host.Device.IsNetworkReachable = false;
        // The first start was online and may have sent requests; they are skipped in the check
        // below.
        int sent = host.Http.Sent.Count;
        // Tutorial over and account unchecked: online, this state would bring an account check, so
        // the silence is due to the missing network.
        host.Restart(p => p.SetInt("helpStep", 22), p => p.SetInt("isAccount", -1));
        host.Wait(0.2);
        // The invitations' operations share the script; they are not the cloud save's.
        Assert.DoesNotContain(host.Http.Sent.Skip(sent), r => r.Url.StartsWith(Storage, StringComparison.Ordinal) && !r.Url.Contains("Invited", StringComparison.Ordinal));
        // There is no request to wait for, so the message is already up when the call returns.
        Cloud(host).SaveData(1);
        Assert.True(Shows(host, ServerError));
    }

    // Registration.

    [Theory]
    [InlineData("", "abcd", true, false)]
    [InlineData("0912345678", "abcd", true, false)]
    [InlineData("09123456789", "", false, true)]
    [InlineData("09123456789", "abc", false, true)]
    [InlineData("09123456789", "abcd", false, false)]
    [InlineData("091234567890123", "a b c d e", false, false)]
    public void ThePhoneNeedsElevenCharactersAndThePasswordFour(string phone, string pass, bool phoneRefused, bool passRefused)
    {
        // Both panels keep the same rule, so each row runs through registration and recovery, each
        // on a fresh host. The lengths are minimums: 10 characters are refused, 11 and 15 pass,
        // and a password with spaces is sent as typed.
        foreach (bool recovery in new[] { false, true })
        {
            using var host = Start(StoredPrefs.Veteran(), new Server(), isAccount: 0);
            var cloud = Cloud(host);
            TextInput phoneInput, passInput;
            SceneObject phoneMark, passMark;
            if (recovery)
            {
                cloud.OpenRecovery();
                (phoneInput, passInput, phoneMark, passMark) = (cloud.inputPhonePanelLoad, cloud.inputPassPanelLoad, cloud.imgErrorPhoneRecovery, cloud.imgErrorPassRecovery);
            }
            else
            {
                cloud.BtnSaveSetting();
                (phoneInput, passInput, phoneMark, passMark) = (cloud.inputPhonePanelSave, cloud.inputPassPanelSave, cloud.imgErrorPhoneSave, cloud.imgErrorPassSave);
            }
            phoneInput.Text = phone;
            passInput.Text = pass;
            host.Tap((recovery ? cloud.panelRecovery.FindDeep("BtnLoadData") : cloud.btnUpdateInfo.Owner)!);
            host.Wait(0.1);

            // A refused field is both marked and given the focus, and the field that was fine is
            // left alone.
            Assert.Equal(phoneRefused, phoneMark.ActiveSelf);
            Assert.Equal(phoneRefused, phoneInput.Focused);
            Assert.Equal(passRefused, passMark.ActiveSelf);
            Assert.Equal(passRefused, passInput.Focused);
            // One refused field is enough to keep the request from being sent.
            bool sent = !phoneRefused && !passRefused;
            var requests = To(host, recovery ? "loadDataRetrive" : "updateInfo");
            Assert.Equal(sent ? 1 : 0, requests.Count);
            if (sent)
            {
                Assert.Equal(phone, FakeHttp.Field(requests[0], "phone"));
                Assert.Equal(pass, FakeHttp.Field(requests[0], "pass"));
            }
        }
    }

    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    public void ARegistrationStoresTheAccountReopensThePanelReadOnlyAndSaves(string reply)
    {
        // Both replies count as success and must lead to the same result.
        var server = new Server().Reply("updateInfo", reply).Reply("setData", "1");
        // With helpStep at 3 an automatic upload would not be made, so the one seen at the end
        // must come from the registration. The age is there to be found again in the request.
        using var host = Start(new StoredPrefs().Int("helpStep", 3).Int("age", 31), server, isAccount: 0);
        var cloud = Cloud(host);
        // During the tutorial the settings are out of reach; the panel opens above it all the same.
        cloud.BtnSaveSetting();
        Assert.True(cloud.panelSave.ActiveInHierarchy);
        Assert.True(cloud.btnUpdateInfo.Owner.ActiveSelf);
        Assert.False(cloud.btnOptionalSave.Owner.ActiveSelf);
        Assert.False(cloud.inputPhonePanelSave.ReadOnly);
        Assert.True(cloud.inputPassPanelSave.Masked);

        // Typed with Persian digits; the request and the store below must hold the same number in
        // Latin digits.
        host.Type(cloud.inputPhonePanelSave.Owner, "۰۹۱۲۳۴۵۶۷۸۹");
        host.Type(cloud.inputPassPanelSave.Owner, "pa55");
        host.Tap(cloud.btnUpdateInfo.Owner);
        Assert.False(cloud.panelSave.ActiveSelf);
        // The wait panel covers the time between the tap and the reply, with the save panel closed
        // meanwhile.
        Assert.True(cloud.panelWait.ActiveSelf);
        host.Wait(0.2);

        var register = Assert.Single(To(host, "updateInfo"));
        Assert.Equal(
            [("phone", "09123456789"), ("pass", "pa55"), ("gender", "0"), ("age", "31"), ("province", "0"), ("deviceUniqueIdentifier", "test-device-0001")],
            register.Form!.Select(f => (f.Key, f.Value)));
        Assert.Equal("09123456789", host.Prefs.Get(PrefKeys.PhoneNumber, ""));
        Assert.Equal("pa55", host.Prefs.Get(PrefKeys.Pass, ""));
        // The same panel opens again in its registered form: the fields are read only, and the
        // register button has given way to the save button.
        Assert.True(cloud.panelSave.ActiveSelf);
        Assert.True(cloud.inputPhonePanelSave.ReadOnly && cloud.inputPassPanelSave.ReadOnly);
        Assert.Equal("pa55", cloud.inputPassPanelSave.Text);
        Assert.True(cloud.inputPassPanelSave.Masked);
        Assert.False(cloud.btnUpdateInfo.Owner.ActiveSelf);
        Assert.True(cloud.btnOptionalSave.Owner.ActiveSelf);

        // The upload that follows is forced (the tutorial is not over) and carries the new account.
        var upload = Assert.Single(To(host, "setData"));
        Assert.Equal("09123456789", FakeHttp.Field(upload, "phone"));
        // The upload answered "1", and after a successful save the button is disabled.
        Assert.False(cloud.btnOptionalSave.Interactable);
        Assert.False(cloud.panelWait.ActiveSelf);
        // The password goes to the server and the store but must not appear in the log.
        Assert.False(host.Log.Contains("pa55"));
    }

    [Theory]
    [InlineData("4", PhoneTaken)]
    [InlineData("5", TooManyTries)]
    [InlineData("7", ServerError)]
    [InlineData(null, ServerError)]
    public void ARefusedRegistrationTellsWhyAndStoresNothing(string? reply, string message)
    {
        // The line break after the digit checks that the reply is trimmed before it is compared. A
        // digit the game does not know, such as 7, gives the same message as no answer.
        var server = new Server().On("updateInfo", _ => reply == null ? null : (200, reply + "\n"));
        using var host = Start(StoredPrefs.Veteran(), server, isAccount: 0);
        var cloud = Cloud(host);
        // Taken before the attempt, because the start may upload by itself and a refused
        // registration must add nothing to that.
        int uploads = To(host, "setData").Count;
        cloud.BtnSaveSetting();
        cloud.inputPhonePanelSave.Text = "09123456789";
        cloud.inputPassPanelSave.Text = "secret-pass";
        cloud.BtnSaveInPanelSave();
        host.Wait(0.2);

        Assert.True(Shows(host, message));
        Assert.False(cloud.panelWait.ActiveSelf);
        // The account is stored only after the server accepts it, so a refusal leaves both keys
        // empty.
        Assert.Equal("", host.Prefs.Get(PrefKeys.PhoneNumber, ""));
        Assert.Equal("", host.Prefs.Get(PrefKeys.Pass, ""));
        Assert.Equal(uploads, To(host, "setData").Count);
        Assert.False(host.Log.Contains("secret-pass"));
    }

    [Fact]
    public void TheSaveNowButtonUploadsOnceItSucceeds()
    {
        // A stored phone number and password make the panel open in its registered form, with the
        // number filled in and read only.
        using var host = Start(StoredPrefs.Veteran().String("phoneNumber", "09120000000").String("pass", "abcd"), new Server().Reply("setData", "1"), isAccount: 0);
        var cloud = Cloud(host);
        int before = To(host, "setData").Count;
        host.Tap(host.Ui("BtnSetting"));
        host.Tap(host.Ui("BtnCloudSave"));
        Assert.Equal("09120000000", cloud.inputPhonePanelSave.Text);
        Assert.True(cloud.inputPhonePanelSave.ReadOnly);
        host.Tap(cloud.btnOptionalSave.Owner);
        host.Wait(0.2);
        Assert.Equal(before + 1, To(host, "setData").Count);
        // After a successful upload the button no longer takes a tap, so a second press cannot
        // send the save again.
        Assert.False(host.TryTap(cloud.btnOptionalSave.Owner));
    }

    // Recovery.

    [Theory]
    [InlineData("4", InvalidAccount)]
    [InlineData("5", TooManyTries)]
    [InlineData("<html>", ServerError)]
    [InlineData("{\"GameData\":{\"UserInfoData\":{\"username\":\"\\ud800\"}}}", ServerError)]
    [InlineData(null, ServerError)]
    [InlineData("404", ServerError)]
    public void ARecoveryThatFindsNothingSaysSo(string? reply, string? message)
    {
        // The 404 row carries the body "4", which with status 200 would mean an invalid account.
        // It must give the server error, so the status is judged before the body.
        var server = new Server().On("loadDataRetrive", _ => reply switch { null => null, "404" => (404, "4"), _ => (200, reply) });
        using var host = Start(StoredPrefs.Veteran(), server, isAccount: 0);
        var cloud = Cloud(host);
        cloud.OpenRecovery();
        cloud.inputPhonePanelLoad.Text = "09121112233";
        cloud.inputPassPanelLoad.Text = "secret";
        cloud.LoadData();
        Assert.True(cloud.panelWait.ActiveSelf);
        host.Wait(0.2);

        Assert.False(cloud.panelWait.ActiveSelf);
        Assert.Equal(message != null, host.Controller.panelMessage.ActiveSelf);
        if (message != null)
        {
            Assert.Equal(message, host.Controller.txtPanelMessage.Value);
        }
        // The recovery panel stays open, so the player can correct the entry and try again.
        Assert.True(cloud.panelRecovery.ActiveSelf);
        Assert.False(cloud.panelConfirmRecovery.ActiveSelf);
        Assert.Null(cloud.LoadUserData);
        // One row is JSON whose username holds half of a surrogate pair, which is not valid text.
        // Such a record must end in the message and not in a logged exception.
        Assert.DoesNotContain(host.Log.Recent, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void ARecoveredSaveIsConfirmedThenRestoredAndTheGameRestarts()
    {
        // The 99 coins differ from the 5 million of the save, which makes it visible at which
        // point the store is overwritten.
        using var host = Start(StoredPrefs.Veteran().Double("coin", 99), new Server().Reply("loadDataRetrive", SavedRecord), isAccount: 0);
        var cloud = Cloud(host);
        host.Tap(host.Ui("BtnSetting"));
        host.Tap(host.Ui("BtnCloudRecovery"));
        host.Type(cloud.inputPhonePanelLoad.Owner, "09121112233");
        host.Type(cloud.inputPassPanelLoad.Owner, "secret");
        Assert.True(cloud.inputPassPanelLoad.Masked);
        host.Tap(cloud.panelRecovery.FindDeep("BtnLoadData")!);
        host.Wait(0.2);

        Assert.False(cloud.panelRecovery.ActiveSelf);
        Assert.True(cloud.panelConfirmRecovery.ActiveInHierarchy);
        Assert.Equal("17", cloud.txtLevelPanelRecovery.Value);
        Assert.Equal(host.Controller.activeCar[5], cloud.imgLastCarPanelRecovery.Sprite);
        // The download alone writes nothing: the record waits behind the confirmation, and the
        // device keeps its own coins until the tap on BtnYes.
        Assert.Equal(99.0, host.Prefs.Get(PrefKeys.Coin, 0.0));

        host.Tap(cloud.panelConfirmRecovery.FindDeep("BtnYes")!);
        host.Step();
        Assert.Equal(1, host.GameRestarts);
        Assert.Equal(5000000.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal("secret", host.Prefs.Get(PrefKeys.Pass, ""));
        Assert.Equal("17", host.Controller.playerLevel.txtLevel.Value);
        Assert.Equal(6, host.Lot()[1]);
    }

    [Fact]
    public void CancellingTheConfirmationKeepsTheDevicesProgress()
    {
        // The same good record as in the confirmed case, so the answer to the question is what
        // makes the difference.
        using var host = Start(StoredPrefs.Veteran(), new Server().Reply("loadDataRetrive", SavedRecord), isAccount: 0);
        var cloud = Cloud(host);
        cloud.OpenRecovery();
        cloud.inputPhonePanelLoad.Text = "09121112233";
        cloud.inputPassPanelLoad.Text = "secret";
        cloud.LoadData();
        host.Wait(0.2);
        host.Tap(cloud.panelConfirmRecovery.FindDeep("BtnNo")!);
        // Gives the panel time to close and a restart, if one had been asked for, time to happen.
        host.Wait(0.5);
        Assert.Equal(0, host.GameRestarts);
        Assert.Equal(21000.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.False(cloud.panelConfirmRecovery.ActiveSelf);
    }
}
