using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The scenes the window runs: the splash first, then the game scene "Main" when the splash asks for it, and
/// the restarts the game asks for after a cloud restore has written the stores
/// (<see cref="IAppLifecycle.RestartGame"/>). The window carries the switches out between frames with
/// <see cref="SwitchIfAsked"/>. A restart ends the game scene without telling it to quit (quitting would save
/// the lot over the restored one), writes both stores and starts again from the splash.
/// </summary>
public sealed class GameSession : IAppLifecycle
{
    private GameServices? _services;
    private GameContent? _content;
    private bool _restartAsked;
    private string? _sceneAsked;
    private bool _withSplash;

    /// <summary>The game scene, or null while the splash shows.</summary>
    public GameScene? Game { get; private set; }

    /// <summary>The scene to step and draw: the splash or the game scene.</summary>
    public Scene Scene { get; private set; } = null!;

    /// <summary>How many times the game restarted its scene.</summary>
    public int Restarts { get; private set; }

    public bool RestartAsked => _restartAsked;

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
        Begin();
        return Scene;
    }

    public void RestartGame() => _restartAsked = true;

    public void LoadScene(string sceneName) => _sceneAsked = sceneName;

    /// <summary>Carries out a restart or a scene switch the scenes asked for; true when the scene changed.</summary>
    public bool SwitchIfAsked()
    {
        if (_services == null || _content == null)
        {
            return false;
        }
        if (_restartAsked)
        {
            _restartAsked = false;
            _sceneAsked = null;
            Scene.Unload();
            _services.Prefs.Save();
            _services.PlainPrefs.Save();
            Restarts++;
            _services.Log.Info("the game restarts from the splash");
            Begin();
            return true;
        }
        if (_sceneAsked == null)
        {
            return false;
        }
        string asked = _sceneAsked;
        _sceneAsked = null;
        if (asked != GameScene.Name)
        {
            _services.Log.Warning($"no scene named '{asked}'");
            return false;
        }
        Scene.Unload();
        ShowGame(splashCover: true);
        return true;
    }

    private void Begin()
    {
        if (_withSplash)
        {
            Game = null;
            Scene = SplashSceneBuilder.Build(_services!, _content);
        }
        else
        {
            Splash.RunSteps(_services!);
            ShowGame(splashCover: false);
        }
    }

    private void ShowGame(bool splashCover)
    {
        Game = GameSceneBuilder.Build(_services!, _content, splashCover);
        Scene = Game.Scene;
    }
}
