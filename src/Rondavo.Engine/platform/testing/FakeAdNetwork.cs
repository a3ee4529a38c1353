namespace Rondavo.Platform.Testing;

/// <summary>An ad network whose videos load at once and are watched to the end unless told otherwise.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    public event Action<string, string>? Error;
    public event Action<string>? Loaded;
    public event Action<string, bool>? Closed;

    public string? ApplicationId { get; private set; }

    public HashSet<string> LoadedPlacements { get; } = [];

    public List<string> Shown { get; } = [];

    /// <summary>Placements that never load (no fill).</summary>
    public HashSet<string> NoFill { get; } = [];

    public bool WatchToEnd { get; set; } = true;

    /// <summary>A shown video is used up and must be loaded again before it can be shown once more.</summary>
    public bool OneShot { get; set; }

    public void Initialize(string applicationId) => ApplicationId = applicationId;

    public void Load(string placementId)
    {
        if (NoFill.Contains(placementId))
        {
            Error?.Invoke(placementId, "no fill");
            return;
        }
        LoadedPlacements.Add(placementId);
        Loaded?.Invoke(placementId);
    }

    /// <summary>Placements prepared as full-screen advertisements, without a reward.</summary>
    public HashSet<string> FullScreen { get; } = [];

    public void LoadFullScreen(string placementId)
    {
        FullScreen.Add(placementId);
        Load(placementId);
    }

    public bool IsLoaded(string placementId) => LoadedPlacements.Contains(placementId);

    public void Show(string placementId)
    {
        Shown.Add(placementId);
        if (OneShot)
        {
            LoadedPlacements.Remove(placementId);
        }
        Closed?.Invoke(placementId, WatchToEnd && !FullScreen.Contains(placementId));
    }
}
