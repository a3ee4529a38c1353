using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The rewarded videos of a desktop: a placement "loads" a moment after it is asked for, and showing it
/// plays a full-window placeholder video of <see cref="VideoSeconds"/> with a close button. Watched to the
/// end it counts as rewarded; closed early it does not. A full-screen advertisement plays the same way and
/// never counts as rewarded. Events come on the game's thread, from
/// <see cref="Update"/>.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const double LoadSeconds = 0.8;
    public const double VideoSeconds = 5.0;

    private readonly Dictionary<string, double> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _fullScreen = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly List<(string Placement, string Error)> _errors = [];
    private double _now;

    public DesktopAdNetwork(ILog log) => _log = log;

    public event Action<string, string>? Error;
    public event Action<string>? Loaded;
    public event Action<string, bool>? Closed;

    public string? ApplicationId { get; private set; }

    /// <summary>The video on screen, if any.</summary>
    public string? Playing { get; private set; }

    public double PlayingSince { get; private set; }

    public double Progress => Playing == null ? 0 : Math.Clamp((_now - PlayingSince) / VideoSeconds, 0, 1);

    public bool Finished => Playing != null && Progress >= 1;

    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        _log.Info($"video ads: the desktop's own placeholder videos (application {applicationId})");
    }

    public void Load(string placementId)
    {
        if (!_loaded.Contains(placementId))
        {
            _loading[placementId] = _now + LoadSeconds;
        }
    }

    public void LoadFullScreen(string placementId)
    {
        _fullScreen.Add(placementId);
        Load(placementId);
    }

    /// <summary>The advertisement on screen is one without a reward: it must promise none.</summary>
    public bool PlayingFullScreen => Playing != null && _fullScreen.Contains(Playing);

    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    public void Show(string placementId)
    {
        if (Playing != null || !_loaded.Remove(placementId))
        {
            _errors.Add((placementId, Playing != null ? "another video is showing" : "not loaded"));
            return;
        }
        Playing = placementId;
        PlayingSince = _now;
    }

    /// <summary>The player closes the video (its close or collect button).</summary>
    public void Close()
    {
        if (Playing is not { } placement)
        {
            return;
        }
        bool rewarded = Finished && !PlayingFullScreen;
        Playing = null;
        Raise(() => Closed?.Invoke(placement, rewarded));
    }

    /// <summary>Moves loading on and raises what became due; the window calls it once a frame (real seconds).</summary>
    public void Update(double realNow)
    {
        _now = realNow;
        foreach (var (placement, error) in _errors.ToArray())
        {
            _errors.Remove((placement, error));
            Raise(() => Error?.Invoke(placement, error));
        }
        foreach (var (placement, readyAt) in _loading.ToArray())
        {
            if (readyAt <= realNow)
            {
                _loading.Remove(placement);
                _loaded.Add(placement);
                Raise(() => Loaded?.Invoke(placement));
            }
        }
    }

    private void Raise(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _log.Exception(e, "video ad event");
        }
    }
}
