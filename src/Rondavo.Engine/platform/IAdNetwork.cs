namespace Rondavo.Platform;

/// <summary>A rewarded-video ad network as the game uses one.</summary>
public interface IAdNetwork
{
    event Action<string, string>? Error;

    event Action<string>? Loaded;

    /// <summary>A rewarded video was closed; the flag says whether it was watched to the end.</summary>
    event Action<string, bool>? Closed;

    void Initialize(string applicationId);

    void Load(string placementId);

    /// <summary>Prepares a full-screen advertisement: it is shown as a video is, but pays nothing (its close
    /// reports no reward).</summary>
    void LoadFullScreen(string placementId);

    bool IsLoaded(string placementId);

    void Show(string placementId);
}
