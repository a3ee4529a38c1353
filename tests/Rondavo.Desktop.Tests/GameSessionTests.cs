/*
 * Runs a GameSession on in-memory and fake services, from the splash into the game scene and
 * through a restart. Services wires the fakes around a session, and RunUntilGame plays the part of
 * the main loop: tick, end the frame, then let the session switch scenes if it was asked to. The
 * preferences outlive the scenes, so the tests read them to see what each entry or restart left
 * behind. A test that reaches the game scene unloads it at its end.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

public class GameSessionTests
{
    /// <summary>
    /// App must be the same session that is later started, because Start refuses services that name
    /// another one. The store and the log come from the caller, who can then read them after the
    /// run.
    /// </summary>
    private static GameServices Services(GameSession session, PrefStore prefs, AppLog log) => new()
    {
        Prefs = prefs,
        PlainPrefs = new PlainPrefs(new MemoryPrefPersistence(), log),
        Clock = new ManualClock(),
        Random = new SeededRandom(3),
        Log = log,
        Http = new FakeHttp(),
        Ads = new FakeAdNetwork(),
        Analytics = new FakeAnalytics(),
        Audio = new RecordingAudio(),
        Notifications = new FakeNotifications(),
        Clipboard = new FakeClipboard(),
        Share = new FakeShareSheet(),
        Urls = new FakeUrlLauncher(),
        Device = new FakeDeviceInfo(),
        App = session,
    };

    /// <summary>Steps the session's scene frame by frame, switching as it asks, until the game scene runs.</summary>
    private static GameScene RunUntilGame(GameSession session)
    {
        // 600 frames are ten seconds of scene time; a splash that never asks for the switch ends
        // in the exception below instead of an endless loop.
        for (int frame = 0; frame < 600; frame++)
        {
            session.Scene.Tick(1.0 / 60);
            session.Scene.EndFrame();
            // A switch to the splash also returns true, so Game is checked as well to tell that
            // the game scene has arrived.
            if (session.SwitchIfAsked() && session.Game != null)
            {
                session.Scene.Tick(1.0 / 60);
                return session.Game;
            }
        }
        throw new InvalidOperationException("the splash never led to the game scene");
    }

    [Fact]
    public void TheSplashLeadsToTheGameSceneUnderItsCover()
    {
        var log = new AppLog();
        var prefs = new PrefStore(new MemoryPrefPersistence(), log);
        var session = new GameSession();
        var splash = session.Start(Services(session, prefs, log), GameContent.Default);
        Assert.Equal("Splash", splash.Name);
        Assert.Null(session.Game);

        var game = RunUntilGame(session);
        Assert.True(splash.IsUnloaded);
        Assert.Equal(1, prefs.Get(PrefKeys.EnterFromSplash, 0));
        Assert.Equal(1, prefs.Get(PrefKeys.ShowInvitePanelCount, 0));
        Assert.True(game.Controller.splashCover);
        Assert.True(game.Controller.panelSplash.ActiveSelf);
        game.Scene.Unload();
    }

    [Fact]
    public void ARestartAskedByTheGameGoesThroughTheSplashOnTheSameStoresWithoutSavingOverThem()
    {
        var log = new AppLog();
        // Held apart from the store so that a second PrefStore can be opened on it later and show
        // what was really written out.
        var disk = new MemoryPrefPersistence();
        var prefs = new PrefStore(disk, log);
        var session = new GameSession();
        session.Start(Services(session, prefs, log), GameContent.Default);
        var first = RunUntilGame(session);
        // Puts a car in place 0, so that the running lot differs from the saved one set below;
        // after the restart that place must be empty.
        first.Controller.SpawnACar(2, first.Controller.parkingManager.places[0], false);

        Assert.False(session.SwitchIfAsked());
        // What a restore does: the stores take the saved game, then the game asks for the restart.
        const string lot = "{\"listCars\":[{\"level\":7,\"driving\":false,\"parkingIndex\":2}],\"listBoxes\":[]}";
        prefs.Set(PrefKeys.SavedListCars, lot);
        prefs.Set(PrefKeys.Coin, 4242.0);
        // Asking only raises RestartAsked; the scene is replaced at the next SwitchIfAsked.
        first.Scene.Services.App.RestartGame();
        Assert.True(session.RestartAsked);

        Assert.True(session.SwitchIfAsked());
        Assert.True(first.Scene.IsUnloaded);
        Assert.Equal("Splash", session.Scene.Name);
        // Written to disk at the restart.
        Assert.Equal(4242.0, new PrefStore(disk, log).Get(PrefKeys.Coin, 0.0));
        var second = RunUntilGame(session);
        Assert.NotSame(first, second);
        Assert.Same(second.Controller, Controller.instance);
        // The old scene was not told to quit, so its lot did not replace the restored one.
        Assert.Equal(lot, prefs.Get(PrefKeys.SavedListCars, ""));
        Assert.Equal(7, second.Controller.parkingManager.places[2].GetCar()?.level);
        Assert.Null(second.Controller.parkingManager.places[0].GetCar());
        // 4242 coins are shown in thousands with two decimals: 4.242 becomes 4.24 K.
        Assert.Equal("4.24 K", second.Controller.txtCoinTop.Value);
        Assert.Equal(2, prefs.Get(PrefKeys.ShowInvitePanelCount, 0));
        Assert.Equal(1, session.Restarts);
        // The restart has used up the request, so asking again switches nothing.
        Assert.False(session.SwitchIfAsked());
        second.Scene.Unload();
    }

    [Fact]
    public void TheServicesMustNameTheSession()
    {
        // The services name one new session while Start is called on another.
        var log = new AppLog();
        var services = Services(new GameSession(), new PrefStore(new MemoryPrefPersistence(), log), log);
        Assert.Throws<ArgumentException>(() => new GameSession().Start(services, GameContent.Default));
    }
}
