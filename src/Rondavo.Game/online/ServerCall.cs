using System.Collections;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// One request to the game server, sent by a component on behalf of its object. A sequence yields it and
/// reads the outcome once it is done:
/// <code>
/// var call = ServerRequests.Post(GameObject, ServerPaths.RankUser, new ServerForm { { "id", userid } });
/// yield return call;
/// if (call.Succeeded) { ... call.Text ... } else if (call.Failed) { ... }
/// </code>
/// Exactly one of <see cref="Succeeded"/>, <see cref="Failed"/> and <see cref="Dropped"/> holds once it is
/// done. It is dropped when its object is hidden or destroyed before the reply is taken in (or was not
/// active when it was sent): a panel that was closed does not act on a late reply.
/// </summary>
public sealed class ServerCall : IPendingOperation
{
    private readonly WebRequest _web;
    private readonly ILog _log;
    private SequenceHandle? _watch;
    private State _state;

    internal ServerCall(SceneObject owner, WebRequest web, ILog log)
    {
        Owner = owner;
        _web = web;
        _log = log;
    }

    private enum State
    {
        Pending,
        Succeeded,
        Failed,
        Dropped,
    }

    /// <summary>The object whose component sent the request.</summary>
    public SceneObject Owner { get; }

    public string Url => _web.Url;

    /// <summary>"POST" for a form, "GET" without one.</summary>
    public string Method => _web.Method;

    public bool IsDone => Settle() != State.Pending;

    /// <summary>The server answered with a success status; <see cref="Text"/> holds its reply.</summary>
    public bool Succeeded => Settle() == State.Succeeded;

    /// <summary>The server could not be reached, or answered with an error status.</summary>
    public bool Failed => Settle() == State.Failed;

    /// <summary>The sending object went away first: nothing is to be done with this call.</summary>
    public bool Dropped => Settle() == State.Dropped;

    /// <summary>The whole reply body; empty unless the call succeeded.</summary>
    public string Text => Succeeded ? _web.Text : "";

    /// <summary>What went wrong (the transport's message or the error status); empty unless it failed.</summary>
    public string Error => Failed ? _web.Error : "";

    /// <summary>The HTTP status of the reply; 0 when no reply came (or it was dropped).</summary>
    public int StatusCode => Succeeded || Failed ? _web.StatusCode : 0;

    internal void Send(IHttpClient http)
    {
        // The watch lives on the owner: hiding or destroying it ends the watch, and with it the call.
        _watch = Owner.StartSequence(Watch());
        if (!_watch.IsRunning)
        {
            _state = State.Dropped;
            return;
        }
        try
        {
            http.Send(_web);
        }
        catch (Exception e)
        {
            _log.Exception(e, "sending " + _web.Url);
            _web.Fail(e.Message);
        }
    }

    private IEnumerator Watch()
    {
        yield return Wait.Until(() => Settle() != State.Pending);
    }

    private State Settle()
    {
        if (_state != State.Pending)
        {
            return _state;
        }
        if (_watch is { IsRunning: false })
        {
            _state = State.Dropped;
        }
        else if (_web.IsDone)
        {
            _state = _web.Succeeded ? State.Succeeded : State.Failed;
            if (_state == State.Failed)
            {
                _log.Warning($"server request {_web.Method} {_web.Url} failed: {_web.Error}");
            }
        }
        return _state;
    }
}
