using System.Collections.Concurrent;
using System.Numerics;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Paints pictures on worker threads, in the order given (the splash's few first), and hands each over as
/// soon as it is done, so that the window can show the splash while the rest are still being painted and
/// upload them a few at a time between frames.
/// </summary>
internal sealed class PicturePainter
{
    private readonly BlockingCollection<(string Key, TextureBank.Prepared Picture)> _done = new();

    public PicturePainter(IReadOnlyList<KeyValuePair<string, Vector2>> ordered)
    {
        Finished = Task.Run(() =>
        {
            try
            {
                // One key at a time from the front of the list, so the first keys are painted first.
                Parallel.ForEach(Partitioner.Create(ordered, EnumerablePartitionerOptions.NoBuffering), pair => _done.Add((pair.Key, TextureBank.Prepare(pair.Key, pair.Value))));
            }
            finally
            {
                _done.CompleteAdding();
            }
        });
    }

    /// <summary>Done when every picture is painted (faulted if one could not be).</summary>
    public Task Finished { get; }

    /// <summary>Every painted picture has been taken.</summary>
    public bool Exhausted => _done.IsCompleted;

    /// <summary>A painted picture not taken yet; waits up to <paramref name="wait"/> for one.</summary>
    public bool TryTake(out string key, out TextureBank.Prepared picture, TimeSpan wait)
    {
        if (_done.TryTake(out var item, wait))
        {
            (key, picture) = item;
            return true;
        }
        key = "";
        picture = null!;
        return false;
    }
}
