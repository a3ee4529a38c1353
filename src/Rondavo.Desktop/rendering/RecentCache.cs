namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Keeps what was used lately, in two generations: what is looked up or added goes into the newer; at the end of a
/// frame (<see cref="EndFrame"/>) in which <see cref="Generation"/> entries have been added since the last turn, the
/// older is dropped and the newer becomes the older. What is still used (a text drawn every frame) is found in the
/// older in the next frame and moves back to the newer; what was not used over a whole generation (the coin count
/// of a minute ago) goes. So a cache fed new keys all the time (changing numbers) holds what the recent frames used
/// and at most two generations of new keys, and never drops what the last frame used.
/// </summary>
internal sealed class RecentCache<TKey, TValue>(int generation)
    where TKey : notnull
{
    private Dictionary<TKey, TValue> _newer = [];
    private Dictionary<TKey, TValue> _older = [];
    private int _added;

    public int Generation { get; } = generation;

    public int Count => _newer.Count + _older.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (_newer.TryGetValue(key, out value!))
        {
            return true;
        }
        if (_older.Remove(key, out value!))
        {
            _newer[key] = value;
            return true;
        }
        return false;
    }

    public void Add(TKey key, TValue value)
    {
        _newer[key] = value;
        _added++;
    }

    /// <summary>Turns the generations once enough has been added; between frames, so that nothing a frame uses is dropped.</summary>
    public void EndFrame()
    {
        if (_added < Generation)
        {
            return;
        }
        _added = 0;
        (_older, _newer) = (_newer, _older);
        _newer.Clear();
        if (_newer.EnsureCapacity(0) > 4 * Math.Max(Generation, _older.Count))
        {
            // A generation that was once far larger (a long log opened) keeps no oversized table.
            _newer.TrimExcess();
        }
    }
}
