using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Desktop;

/// <summary>
/// The game scene the window runs, and its restarts. The game asks for a restart after a cloud restore has
/// written the stores (<see cref="IAppLifecycle.RestartGame"/>); the window carries it out between frames with
/// <see cref="RestartIfAsked"/>: the old scene ends without being told to quit (quitting would save the lot
/// over the restored one), both stores are written, and a fresh scene is built on the same services.
/// </summary>
public sealed class GameSession : IAppLifecycle
{
    private GameServices? _services;
    private GameContent? _content;
    private bool _restartAsked;

    public GameScene Game { get; private set; } = null!;

    /// <summary>How many times the game restarted its scene.</summary>
    public int Restarts { get; private set; }

    public bool RestartAsked => _restartAsked;

    /// <summary>Builds the first game scene; <paramref name="services"/> name this session as their app.</summary>
    public GameScene Start(GameServices services, GameContent content)
    {
        if (!ReferenceEquals(services.App, this))
        {
            throw new ArgumentException("The services must name this session as their app.", nameof(services));
        }
        _services = services;
        _content = content;
        Game = GameSceneBuilder.Build(services, content);
        return Game;
    }

    public void RestartGame() => _restartAsked = true;

    /// <summary>Builds a fresh game scene if the game asked for one; true when it did.</summary>
    public bool RestartIfAsked()
    {
        if (!_restartAsked || _services == null || _content == null)
        {
            return false;
        }
        _restartAsked = false;
        Game.Scene.Unload();
        _services.Prefs.Save();
        _services.PlainPrefs.Save();
        Game = GameSceneBuilder.Build(_services, _content);
        Restarts++;
        _services.Log.Info("the game scene was restarted");
        return true;
    }
}
