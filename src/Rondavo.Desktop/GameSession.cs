using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The window's host of the game's scenes: the splash first, then the game scene "Main" when the splash asks
/// for it, and the restarts the game asks for after a cloud restore has written the stores
/// (<see cref="IAppLifecycle.RestartGame"/>), which start again from the splash. The frames, the restarts and
/// the switches are the engine's host's (<see cref="GameHost"/>), the same the test host runs; the window
/// steps it a frame at a time with its own places in the frame (<see cref="FrameHooks"/>).
/// </summary>
public sealed class GameSession : GameHost
{
    private GameServices? _services;
    private GameContent? _content;
    private bool _withSplash;

    /// <summary>The game scene, or null while the splash shows.</summary>
    public GameScene? Game { get; private set; }

    /// <summary>The scene to step and draw: the splash or the game scene.</summary>
    public Scene Scene => CurrentScene;

    /// <summary>Starts with the splash, or, without it (screenshots, benchmarks), straight in the game scene.</summary>
    public Scene Start(GameServices services, GameContent content, bool withSplash = true)
    {
        if (!ReferenceEquals(services.App, this))
        {
            throw new ArgumentException("The services must name this session as their app.", nameof(services));
        }
        _services = services;
        _content = content;
        _withSplash = withSplash;
        Show(FirstScene());
        return Scene;
    }

    protected override Scene FirstScene()
    {
        if (_withSplash)
        {
            Game = null;
            return SplashSceneBuilder.Build(_services!, _content);
        }
        Splash.RunSteps(_services!);
        return ShowGame(splashCover: false);
    }

    protected override Func<Scene>? SceneNamed(string name) =>
        name == GameScene.Name ? () => ShowGame(splashCover: true) : null;

    protected override void OnRestart() => _services!.Log.Info("the game restarts from the splash");

    private Scene ShowGame(bool splashCover)
    {
        Game = GameSceneBuilder.Build(_services!, _content, splashCover);
        return Game.Scene;
    }
}
