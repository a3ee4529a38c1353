using System.Numerics;

namespace Rondavo.Platform;

/// <summary>The pictures the scene may show, by key, with their natural sizes.</summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, Vector2> _sizes = new(StringComparer.Ordinal);

    public IEnumerable<string> Keys => _sizes.Keys;

    public void Add(string key, Vector2 naturalSize) => _sizes[key] = naturalSize;

    public bool Contains(string key) => _sizes.ContainsKey(key);

    public bool TryGetSize(string key, out Vector2 size) => _sizes.TryGetValue(key, out size);
}
