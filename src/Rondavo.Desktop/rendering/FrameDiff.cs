using System.Runtime.InteropServices;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// What changed between two frames' drawing calls. The calls are matched in order: each call of the new frame
/// is matched with the first equal call of the last frame after the one matched before it. A call without a
/// match, and a call of the last frame passed over, marks its rectangle as changed; every pixel outside those
/// rectangles is drawn by equal calls in the same order in both frames.
/// </summary>
internal sealed class FrameDiff
{
    private DrawCommand[] _last = new DrawCommand[1024];
    private PixelRect[] _lastBounds = new PixelRect[1024];
    private int[] _lastHash = new int[1024];
    private int[] _lastNext = new int[1024];
    private int _lastCount;
    private int[] _hash = new int[1024];
    private readonly Dictionary<int, int> _firstWithHash = [];

    /// <summary>Adds to <paramref name="dirty"/> (cleared first) the rectangles, within <paramref name="screen"/>,
    /// where this frame can differ from the one last kept.</summary>
    public void Compare(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<PixelRect> bounds, PixelRect screen, List<PixelRect> dirty)
    {
        dirty.Clear();
        if (_hash.Length < commands.Length)
        {
            _hash = new int[commands.Length * 2];
        }
        for (int i = 0; i < commands.Length; i++)
        {
            _hash[i] = Hash(in commands[i]);
        }
        int matched = -1;
        for (int i = 0; i < commands.Length; i++)
        {
            int j = FindAfter(matched, _hash[i], in commands[i]);
            if (j < 0)
            {
                AddDirty(dirty, bounds[i], screen);
                continue;
            }
            // The calls of the last frame passed over are gone.
            for (int k = matched + 1; k < j; k++)
            {
                AddDirty(dirty, _lastBounds[k], screen);
            }
            matched = j;
        }
        for (int k = matched + 1; k < _lastCount; k++)
        {
            AddDirty(dirty, _lastBounds[k], screen);
        }
    }

    /// <summary>This frame's calls (those last given to <see cref="Compare"/>) become the ones the next frame is matched against.</summary>
    public void Keep(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<PixelRect> bounds)
    {
        int n = commands.Length;
        if (_last.Length < n)
        {
            _last = new DrawCommand[n * 2];
            _lastBounds = new PixelRect[n * 2];
            _lastHash = new int[n * 2];
            _lastNext = new int[n * 2];
        }
        commands.CopyTo(_last);
        bounds.CopyTo(_lastBounds);
        // Their hashes were taken by Compare.
        _hash.AsSpan(0, n).CopyTo(_lastHash);
        _lastCount = n;
        // Chains of equal hashes in order, walked from the back so that each chain starts at its first call.
        _firstWithHash.Clear();
        for (int i = n - 1; i >= 0; i--)
        {
            _lastNext[i] = _firstWithHash.TryGetValue(_lastHash[i], out int next) ? next : -1;
            _firstWithHash[_lastHash[i]] = i;
        }
    }

    /// <summary>The first call of the last frame after <paramref name="after"/> equal to <paramref name="command"/>, or -1.</summary>
    private int FindAfter(int after, int hash, in DrawCommand command)
    {
        if (!_firstWithHash.TryGetValue(hash, out int j))
        {
            return -1;
        }
        var bytes = Bytes(in command);
        for (; j >= 0; j = _lastNext[j])
        {
            if (j > after && Bytes(in _last[j]).SequenceEqual(bytes))
            {
                return j;
            }
        }
        return -1;
    }

    private static void AddDirty(List<PixelRect> dirty, PixelRect r, PixelRect screen)
    {
        r = r.Intersect(screen);
        if (!r.IsEmpty)
        {
            dirty.Add(r);
        }
    }

    private static ReadOnlySpan<byte> Bytes(in DrawCommand command) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(in command));

    private static int Hash(in DrawCommand command)
    {
        var hash = new HashCode();
        hash.AddBytes(Bytes(in command));
        return hash.ToHashCode();
    }
}
