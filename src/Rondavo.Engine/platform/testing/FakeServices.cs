namespace Rondavo.Platform.Testing;

public sealed class FakeAnalytics : IAnalytics
{
    public bool Initialized { get; private set; }

    public List<string> Events { get; } = [];

    public void Initialize() => Initialized = true;

    public void DesignEvent(string eventName) => Events.Add(eventName);
}

/// <summary>A sound device that records what it was asked to play. Looping voices play until stopped;
/// single sounds count as finished at once.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    private readonly HashSet<int> _looping = [];
    private readonly Dictionary<string, float> _volumes = new(StringComparer.Ordinal);
    private int _next;

    public List<(string Clip, string Group)> Played { get; } = [];

    /// <summary>The pitch of each sound in <see cref="Played"/>, in the same order.</summary>
    public List<float> Pitches { get; } = [];

    public int Play(string clip, string group, float pitch, bool loop)
    {
        Played.Add((clip, group));
        Pitches.Add(pitch);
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

    /// <summary>The attached file's bytes as they were when each share was opened (null: no such file).</summary>
    public List<byte[]?> SharedFiles { get; } = [];

    public void Share(string filePath, string subject, string text)
    {
        Shared.Add((filePath, subject, text));
        SharedFiles.Add(!string.IsNullOrEmpty(filePath) && File.Exists(filePath) ? File.ReadAllBytes(filePath) : null);
    }
}

/// <summary>
/// A screen that records when it was captured and writes a small stand-in file: the PNG signature followed
/// by the frame number, so a test can tell two pictures apart. <see cref="Fails"/> makes it write nothing.
/// </summary>
public sealed class FakeScreenCapture(Func<long> frame) : IScreenCapture
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public List<(string Path, long Frame)> Captures { get; } = [];

    public bool Fails { get; set; }

    public bool CapturePng(string path)
    {
        if (Fails)
        {
            return false;
        }
        long at = frame();
        Captures.Add((path, at));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, [.. Signature, .. System.Text.Encoding.ASCII.GetBytes("frame " + at.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        return true;
    }

    /// <summary>The frame a stand-in file was captured in.</summary>
    public static long FrameOf(byte[] file) =>
        long.Parse(System.Text.Encoding.ASCII.GetString(file, Signature.Length + 6, file.Length - Signature.Length - 6), System.Globalization.CultureInfo.InvariantCulture);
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

    public string VersionName { get; set; } = "0.0.1";

    public bool IsNetworkReachable { get; set; } = true;

    // Folders of their own per device, so tests running side by side do not write over each other's files.
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "rondavo-test", Guid.NewGuid().ToString("N")[..12]);

    public FakeDeviceInfo()
    {
        DataFolder = Path.Combine(Root, Guid.NewGuid().ToString("N")[..12]);
        CacheFolder = Path.Combine(DataFolder, "cache");
    }

    public string DataFolder { get; set; }

    public string CacheFolder { get; set; }
}
