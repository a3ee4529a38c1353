namespace Rondavo.Platform;

/// <summary>Keeps preference values in memory: a "disk" that outlives one store, for tests.</summary>
public sealed class MemoryPrefPersistence : IPrefPersistence
{
    private Dictionary<string, PrefValue> _saved = new(StringComparer.Ordinal);

    public int Writes { get; private set; }

    public IReadOnlyDictionary<string, PrefValue> Saved => _saved;

    public Dictionary<string, PrefValue> Load() => new(_saved, StringComparer.Ordinal);

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        _saved = new Dictionary<string, PrefValue>(values, StringComparer.Ordinal);
        Writes++;
    }
}
