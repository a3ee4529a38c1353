using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Support;

/// <summary>A store "on disk" filled before the game starts, as a player's earlier runs would have left it.</summary>
public sealed class StoredPrefs
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public StoredPrefs Int(string key, int value) => Put(key, PrefValue.OfInt(value));

    public StoredPrefs Float(string key, float value) => Put(key, PrefValue.OfFloat(value));

    public StoredPrefs Double(string key, double value) => Put(key, PrefValue.OfDouble(value));

    public StoredPrefs String(string key, string value) => Put(key, PrefValue.OfString(value));

    public StoredPrefs Bool(string key, bool value) => Put(key, PrefValue.OfBool(value));

    /// <summary>A player who has finished the tutorial.</summary>
    public static StoredPrefs Veteran() => new StoredPrefs().Int("helpStep", 22);

    /// <summary>Starts the game on this store.</summary>
    public TestHost Start() => TestHost.Start(new TestHostOptions { Prefs = ToDisk() });

    public MemoryPrefPersistence ToDisk()
    {
        var disk = new MemoryPrefPersistence();
        disk.Write(_values);
        return disk;
    }

    private StoredPrefs Put(string key, PrefValue value)
    {
        _values[key] = value;
        return this;
    }
}
