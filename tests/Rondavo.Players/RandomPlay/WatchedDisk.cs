using Rondavo.Platform;

namespace Rondavo.Players.RandomPlay;

/// <summary>A store's "disk" that lets the player look at every write as it happens, while the game that wrote it
/// still stands as it was.</summary>
public sealed class WatchedDisk : IPrefPersistence
{
    private readonly MemoryPrefPersistence _disk = new();

    /// <summary>Called with the values of each write, before they are kept.</summary>
    public Action<IReadOnlyDictionary<string, PrefValue>>? Writing { get; set; }

    public IReadOnlyDictionary<string, PrefValue> Saved => _disk.Saved;

    public int Writes => _disk.Writes;

    public Dictionary<string, PrefValue> Load() => _disk.Load();

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        Writing?.Invoke(values);
        _disk.Write(values);
    }

    /// <summary>Puts values on the disk as an earlier run would have left them.</summary>
    public void Seed(IReadOnlyDictionary<string, PrefValue> values) => _disk.Write(values);
}
