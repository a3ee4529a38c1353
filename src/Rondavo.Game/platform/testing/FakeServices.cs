namespace Rondavo.Platform.Testing;

public sealed class FakeAnalytics : IAnalytics
{
    public bool Initialized { get; private set; }

    public List<string> Events { get; } = [];

    public void Initialize() => Initialized = true;

    public void DesignEvent(string eventName) => Events.Add(eventName);
}

/// <summary>Leaves texts in logical order, so tests compare the game's own strings.</summary>
public sealed class PassThroughShaper : ITextShaper
{
    public string Shape(string logical, int lineLength = 0) => logical;
}

/// <summary>A sound device that records what it was asked to play. Looping voices play until stopped;
/// single sounds count as finished at once.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    private readonly HashSet<int> _looping = [];
    private readonly Dictionary<string, float> _volumes = new(StringComparer.Ordinal);
    private int _next;

    public List<(string Clip, string Group)> Played { get; } = [];

    public int Play(string clip, string group, float pitch, bool loop)
    {
        Played.Add((clip, group));
        int voice = _next++;
        if (loop)
        {
            _looping.Add(voice);
        }
        return voice;
    }

    public void Stop(int voice) => _looping.Remove(voice);

    public bool IsPlaying(int voice) => _looping.Contains(voice);

    /// <summary>Every change of a group's volume, in order, with its glide time.</summary>
    public List<(string Group, float Volume, float Seconds)> VolumeChanges { get; } = [];

    public void SetGroupVolume(string group, float volume, float seconds)
    {
        _volumes[group] = volume;
        VolumeChanges.Add((group, volume, seconds));
    }

    public float GetGroupVolume(string group) => _volumes.TryGetValue(group, out float v) ? v : 1f;

    public int CountPlayed(string clip) => Played.Count(p => p.Clip == clip);
}

/// <summary>A scheduler that keeps every notification scheduled until its id is cancelled, as an alarm
/// based one does: scheduling the same id twice without cancelling leaves two.</summary>
public sealed class FakeNotifications : INotificationScheduler
{
    public List<LocalNotification> Pending { get; } = [];

    public void Schedule(LocalNotification notification) => Pending.Add(notification);

    public void Cancel(int id) => Pending.RemoveAll(n => n.Id == id);
}

public sealed class FakeClipboard : IClipboard
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text;
}

public sealed class FakeShareSheet : IShareSheet
{
    public List<(string File, string Subject, string Text)> Shared { get; } = [];

    public void Share(string filePath, string subject, string text) => Shared.Add((filePath, subject, text));
}

public sealed class FakeUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string UniqueIdentifier { get; set; } = "test-device-0001";

    public int VersionCode { get; set; } = 1;

    public bool IsNetworkReachable { get; set; } = true;

    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "rondavo-test");

    public string CacheFolder { get; set; } = Path.Combine(Path.GetTempPath(), "rondavo-test", "cache");
}
