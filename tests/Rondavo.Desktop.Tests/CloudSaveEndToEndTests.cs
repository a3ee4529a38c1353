/*
 * Plays one long story through a real HTTP client and an embedded server: a first game host
 * registers, ranks and saves, then a second host with another device identifier recovers that
 * save. Both hosts share the client and the server but have separate in-memory preferences, so
 * progress can reach the second only through the server. PlayUntil drives the waiting, stepping
 * one host and pumping the client until a condition holds. The order of the steps matters, because
 * later assertions compare with the name, identifier and progress that earlier ones set.
 */
using System.Diagnostics;
using Rondavo.Core;
using Rondavo.Desktop.Platform;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

/// <summary>The leaderboard and the cloud save against the window's own server on a fresh database: one
/// player registers, climbs the board, saves with a phone number and password, and gets the progress back
/// on a new installation.</summary>
public sealed class CloudSaveEndToEndTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test instance a folder without earlier data, which
    /// the fresh database depends on.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-cloud-" + Guid.NewGuid().ToString("N"));
    private readonly EmbeddedServer _server;
    private readonly DesktopHttpClient _http = new();

    public CloudSaveEndToEndTests()
    {
        Directory.CreateDirectory(_folder);
        _server = EmbeddedServer.Start(_folder, new AppLog());
    }

    /// <summary>
    /// The client and the server close before the folder goes, since a file still held open in it
    /// can make the recursive delete fail.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Only the device identifier and the stored preferences differ between two hosts; the client
    /// and server address are the same.
    /// </summary>
    private TestHost StartGame(string device, bool pastTutorial) => TestHost.Start(new TestHostOptions
    {
        Http = _http,
        Settings = new GameSettings { ServerBaseUrl = _server.BaseUrl },
        DeviceId = device,
        Prefs = Stored(pastTutorial),
    });

    /// <summary>
    /// A new store for each call, filled before the host starts because it is handed over in the
    /// options. With false it stays empty, as on a new installation.
    /// </summary>
    private static MemoryPrefPersistence Stored(bool pastTutorial)
    {
        var disk = new MemoryPrefPersistence();
        if (pastTutorial)
        {
            disk.Write(new Dictionary<string, PrefValue> { ["helpStep"] = PrefValue.OfInt(22) });
        }
        return disk;
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds advances nothing. The
    /// limit is 20 seconds of real time, not of game time, and a timeout fails with the host's
    /// recent log messages.
    /// </summary>
    private void PlayUntil(TestHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "timed out waiting for " + what + ": " + string.Join(" | ", host.Log.Recent.Select(e => e.Message)));
            host.Step();
            _http.Pump();
            // Gives the server's threads time to answer instead of spinning.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void RegisterRankSaveAndRecoverOnAnotherInstallation()
    {
        Assert.True(_server.IsRunning);
        using var first = StartGame("first-device", pastTutorial: true);
        // The fallback of -1 keeps a missing value from passing for the awaited 0.
        PlayUntil(first, () => first.PlainPrefs.Get(PrefKeys.IsAccount, -1) == 0, "the account check");

        // The leaderboard registers the player, then updates them on the next opening.
        var board = first.Controller.usersScripts;
        board.OpenPanel();
        PlayUntil(first, () => board.listRanking.Count > 0, "the leaderboard");
        int id = first.Prefs.Get(PrefKeys.UserId, 0);
        Assert.NotEqual(0, id);
        string name = first.Prefs.Get(PrefKeys.Username, "");
        Assert.StartsWith("تاکسی ران ", name);
        Assert.Equal("medal_1", board.myRank.imgMedal.Sprite);
        Assert.Equal(name, board.listRanking[0].GetBehaviour<UserRank>()!.txtName.Value);
        Assert.Equal("UserRankMe", board.listRanking[0].Name);
        Assert.Equal(1, first.Prefs.Get(PrefKeys.MainAchiv(5), 0));

        first.Prefs.Set(PrefKeys.CoinTotal, 987654.0);
        board.ClosePanel();
        board.OpenPanel();
        // 987654 / 1000 = 987.654, shown with two decimals.
        PlayUntil(first, () => board.myRank.txtCoin.Value == "987.65 K", "the updated coins");
        // An unchanged identifier shows that the second opening updated the player and did not
        // register another.
        Assert.Equal(id, first.Prefs.Get(PrefKeys.UserId, 0));
        board.ClosePanel();

        // Some progress, the lot saved as the app does when it goes to the background.
        first.Prefs.Set(PrefKeys.Coin, 777777.0);
        first.Prefs.Set(PrefKeys.Level, 12);
        first.Prefs.Set(PrefKeys.UnlockedCar, 5);
        // The 4 counts from zero: after the recovery this place must hold a car of level 5,
        // pictured by activeCar[4].
        first.Controller.SpawnACar(4, first.Controller.parkingManager.places[0], false);
        first.Pause();
        first.Resume();

        // A phone number and password for the account; the forced upload follows.
        var cloud = first.Controller.internetStorageSpace;
        // The daily gift's message goes first, and the friend-code panel the account check offers a player new
        // to the server.
        first.Controller.panelMessage.Hide();
        first.Controller.invitedScript.panelInvite.Hide();
        first.Tap(first.Ui("BtnSetting"));
        first.Tap(first.Ui("BtnCloudSave"));
        first.Type(cloud.inputPhonePanelSave.Owner, "09121234567");
        first.Type(cloud.inputPassPanelSave.Owner, "open sesame");
        first.Tap(cloud.btnUpdateInfo.Owner);
        // The button turning inactive is the sign that the upload went through.
        PlayUntil(first, () => !cloud.btnOptionalSave.Interactable, "the upload after the registration");
        Assert.Equal("09121234567", first.Prefs.Get(PrefKeys.PhoneNumber, ""));
        Assert.True(cloud.inputPassPanelSave.ReadOnly);
        // Checked after the upload, so the log of the whole registration is covered.
        Assert.False(first.Log.Contains("open sesame"));

        // A new installation: its own device, nothing stored, the tutorial at its start.
        using var second = StartGame("second-device", pastTutorial: false);
        PlayUntil(second, () => second.PlainPrefs.Get(PrefKeys.IsAccount, -1) == 0, "the second account check");
        // The gift's message must have come and been hidden before the recovery, or the wait for
        // the refusal below could end on the wrong message.
        PlayUntil(second, () => second.Prefs.Get(PrefKeys.TodayDate, 0) != 0, "the daily gift");
        second.Controller.panelMessage.Hide();
        var restore = second.Controller.internetStorageSpace;
        restore.OpenRecovery();
        second.Type(restore.inputPhonePanelLoad.Owner, "09121234567");
        second.Type(restore.inputPassPanelLoad.Owner, "wrong pass");
        second.Tap(restore.panelRecovery.FindDeep("BtnLoadData")!);
        PlayUntil(second, () => second.Controller.panelMessage.ActiveSelf, "the refusal");
        Assert.Equal("اطلاعات وارد شده نامعتبر است", second.Controller.txtPanelMessage.Value);
        second.Controller.panelMessage.Hide();

        // Emptied first so that nothing of the wrong password stays in the field.
        restore.inputPassPanelLoad.Text = "";
        second.Type(restore.inputPassPanelLoad.Owner, "open sesame");
        second.Tap(restore.panelRecovery.FindDeep("BtnLoadData")!);
        PlayUntil(second, () => restore.panelConfirmRecovery.ActiveSelf, "the recovered save");
        Assert.Equal("12", restore.txtLevelPanelRecovery.Value);
        Assert.Equal(second.Controller.activeCar[4], restore.imgLastCarPanelRecovery.Sprite);

        second.Tap(restore.panelConfirmRecovery.FindDeep("BtnYes")!);
        PlayUntil(second, () => second.GameRestarts == 1, "the restart");
        Assert.Equal(777777.0, second.Prefs.Get(PrefKeys.Coin, 0.0));
        // 777.777 rounds up to 777.78, so the text is rounded, not cut off.
        Assert.Equal("777.78 K", second.Controller.txtCoinTop.Value);
        Assert.Equal("12", second.Controller.playerLevel.txtLevel.Value);
        Assert.Equal(5, second.Controller.parkingManager.places[0].GetCar()?.level);
        Assert.Equal(name, second.Prefs.Get(PrefKeys.Username, ""));
        // The same identifier means the old account came back; the device identifier below must
        // still be the second installation's own.
        Assert.Equal(id, second.Prefs.Get(PrefKeys.UserId, 0));
        Assert.Equal("open sesame", second.Prefs.Get(PrefKeys.Pass, ""));
        Assert.Equal("second-device", second.Prefs.Get(PrefKeys.DeviceUniqueIdentifier, ""));
        // This host began at the tutorial's start, so its guide can be gone only because the
        // recovered progress is past it.
        Assert.True(second.Controller.guideManager!.GameObject.IsDestroyed);
    }
}
