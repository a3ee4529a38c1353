using System.Collections;

namespace Rondavo.Platform;

/// <summary>
/// Runs timed sequences (C# iterators). A sequence runs at once up to its first wait, then resumes on
/// the frame its wait is over. It belongs to an object and ends when that object is hidden or destroyed.
/// A sequence that throws is logged and ended; it never takes the game down.
/// </summary>
public sealed class Sequencer
{
    private readonly Scene _scene;
    private readonly List<Running> _running = [];
    private readonly List<Running> _snapshot = [];

    internal Sequencer(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    [ThreadStatic]
    private static SceneObject? _runningOwner;

    /// <summary>The object whose sequence is running on this thread at this moment (null between sequences),
    /// so that a helper routine such as the server-time request knows whose object it runs on.</summary>
    public static SceneObject? RunningOwner => _runningOwner;

    public SequenceHandle Start(SceneObject owner, IEnumerator routine)
    {
        var handle = new SequenceHandle(owner);
        if (owner.IsDestroyed || !owner.ActiveInHierarchy)
        {
            // Like an engine refusing to start a coroutine on an inactive object.
            handle.IsRunning = false;
            return handle;
        }
        var run = new Running(handle);
        run.Stack.Push(routine);
        _running.Add(run);
        Advance(run);
        return handle;
    }

    internal void StopOwnedBy(SceneObject owner)
    {
        foreach (var run in _running)
        {
            if (run.Handle.Owner == owner)
            {
                run.Handle.IsRunning = false;
            }
        }
    }

    /// <summary>Resumes every sequence whose wait is over; runs once per frame.</summary>
    internal void Tick(bool endOfFrame)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var run in _snapshot)
        {
            if (!run.Handle.IsRunning)
            {
                continue;
            }
            if (IsReady(run, endOfFrame))
            {
                Advance(run);
            }
        }
        _running.RemoveAll(static r => !r.Handle.IsRunning);
    }

    private bool IsReady(Running run, bool endOfFrame)
    {
        switch (run.Waiting)
        {
            case null:
                return !endOfFrame && run.StartedFrame < _scene.FrameCount;
            case Wait.EndOfFrameWait:
                return endOfFrame;
            case Wait.FrameWait:
                return !endOfFrame && run.StartedFrame < _scene.FrameCount;
            case Wait.SecondsWait s:
                if (endOfFrame)
                {
                    return false;
                }
                double now = s.Real ? _scene.RealTime : _scene.Time;
                return now - run.WaitStart >= s.Duration;
            case Wait.UntilWait u:
                return !endOfFrame && SafeCheck(run, u.Condition);
            case IPendingOperation op:
                return !endOfFrame && op.IsDone;
            default:
                return !endOfFrame;
        }
    }

    private bool SafeCheck(Running run, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Fail(run, e);
            return false;
        }
    }

    private void Advance(Running run)
    {
        // A sequence may start another one, which advances at once: keep the outer owner for later.
        var outer = _runningOwner;
        _runningOwner = run.Handle.Owner;
        try
        {
            Step(run);
        }
        finally
        {
            _runningOwner = outer;
        }
    }

    private void Step(Running run)
    {
        while (run.Handle.IsRunning)
        {
            if (run.Handle.Owner.IsDestroyed || !run.Handle.Owner.ActiveInHierarchy)
            {
                run.Handle.IsRunning = false;
                return;
            }
            var top = run.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(run, e);
                return;
            }
            if (!moved)
            {
                run.Stack.Pop();
                if (run.Stack.Count == 0)
                {
                    run.Handle.IsRunning = false;
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                run.Stack.Push(nested);
                continue;
            }
            if (yielded is SequenceHandle other)
            {
                yielded = Wait.Until(() => !other.IsRunning);
            }
            run.Waiting = yielded;
            run.WaitStart = yielded is Wait.SecondsWait { Real: true } ? _scene.RealTime : _scene.Time;
            run.StartedFrame = _scene.FrameCount;
            if (yielded is Wait.SecondsWait { Duration: <= 0 })
            {
                // A zero wait still lets one frame pass, as an engine does.
                run.Waiting = null;
            }
            return;
        }
    }

    private void Fail(Running run, Exception e)
    {
        run.Handle.IsRunning = false;
        _scene.Services.Log.Exception(e, $"sequence of '{run.Handle.Owner.Name}'");
    }

    private sealed class Running(SequenceHandle handle)
    {
        public SequenceHandle Handle { get; } = handle;
        public Stack<IEnumerator> Stack { get; } = new();
        public object? Waiting { get; set; }
        public double WaitStart { get; set; }
        public long StartedFrame { get; set; }
    }
}
