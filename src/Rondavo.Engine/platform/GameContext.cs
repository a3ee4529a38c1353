namespace Rondavo.Platform;

/// <summary>
/// The game running on this thread. The game's static helpers (the clock and action times, for one)
/// read the services from here. Each game (a window, or a test host) runs on one thread and makes itself
/// current whenever it steps, so tests running side by side never see each other's stores or clocks.
/// </summary>
public static class GameContext
{
    [ThreadStatic]
    private static Scene? _current;

    public static Scene Current => _current ?? throw new InvalidOperationException("No game scene is running on this thread.");

    public static Scene? CurrentOrNull => _current;

    public static GameServices Services => Current.Services;

    public static void Enter(Scene scene) => _current = scene;

    public static void Leave(Scene scene)
    {
        if (_current == scene)
        {
            _current = null;
        }
    }
}
