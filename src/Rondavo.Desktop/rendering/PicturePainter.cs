using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Paints pictures on worker threads, in the order given (the splash's few first), and hands each over as
/// soon as it is done, so that the window can show the splash while the rest are still being painted and
/// upload them a few at a time between frames. Disposing it stops the painting (a window closed during the
/// start) and lets go of the hand-over once the workers are out.
/// </summary>
internal sealed class PicturePainter : IDisposable
{
    private readonly BlockingCollection<(string Key, TextureBank.Prepared Picture)> _done = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile ExceptionDispatchInfo? _failure;

    public PicturePainter(IReadOnlyList<KeyValuePair<string, Vector2>> ordered)
    {
        var options = new ParallelOptions { CancellationToken = _stop.Token };
        Finished = Task.Run(() =>
        {
            try
            {
                // One key at a time from the front of the list, so the first keys are painted first.
                Parallel.ForEach(Partitioner.Create(ordered, EnumerablePartitionerOptions.NoBuffering), options, pair => _done.Add((pair.Key, TextureBank.Prepare(pair.Key, pair.Value))));
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Kept before the hand-over completes, so whoever sees it exhausted sees the failure too; the
                // picture's own exception, not the workers' wrapping of it.
                _failure = ExceptionDispatchInfo.Capture(e is AggregateException { InnerExceptions.Count: 1 } one ? one.InnerException! : e);
                throw;
            }
            finally
            {
                _done.CompleteAdding();
            }
        }, _stop.Token);
    }

    /// <summary>Done when every picture is painted (faulted if one could not be).</summary>
    public Task Finished { get; }

    /// <summary>Every painted picture has been taken.</summary>
    public bool Exhausted => _done.IsCompleted;

    /// <summary>Rethrows the painting's failure, without waiting: once <see cref="Exhausted"/>, a failure is
    /// known.</summary>
    public void ThrowIfFailed() => _failure?.Throw();

    public void Dispose()
    {
        _stop.Cancel();
        if (Finished.IsCompleted)
        {
            LetGo();
        }
        else
        {
            // A picture being painted finishes first; the workers take no other after the cancel.
            Finished.ContinueWith(_ => LetGo(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void LetGo()
    {
        // A painting cancelled before it began never completed the hand-over itself.
        if (!_done.IsAddingCompleted)
        {
            _done.CompleteAdding();
        }
        _done.Dispose();
        _stop.Dispose();
    }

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
