namespace Rondavo.Platform.Testing;

/// <summary>
/// A web that answers from the test: every request is recorded and, at the next frame, completed by
/// <see cref="Handler"/> (a reply) or failed (a null reply: the server is unreachable). Without a handler
/// nothing answers and requests stay pending, so a test that leaves the web alone sees no online effects
/// (the daily gift's message, for one).
/// </summary>
public sealed class FakeHttp : IHttpClient
{
    private readonly List<WebRequest> _pending = [];

    public List<WebRequest> Sent { get; } = [];

    /// <summary>Answers a request with a status and a body; null fails it as unreachable. While unset,
    /// requests wait.</summary>
    public Func<WebRequest, (int Status, string Body)?>? Handler { get; set; }

    /// <summary>While true, requests stay pending (a slow server).</summary>
    public bool Hold { get; set; }

    /// <summary>Which requests <see cref="Handler"/> answers; the others stay pending, as if the server
    /// never replied to them. Unset: it answers every request.</summary>
    public Func<WebRequest, bool>? Answers { get; set; }

    public void Send(WebRequest request)
    {
        Sent.Add(request);
        _pending.Add(request);
    }

    /// <summary>Completes what is pending; the test host calls it once a frame.</summary>
    public void Pump()
    {
        var handler = Handler;
        if (Hold || handler == null || _pending.Count == 0)
        {
            return;
        }
        var answers = Answers;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var request in batch)
        {
            if (answers != null && !answers(request))
            {
                _pending.Add(request);
                continue;
            }
            var reply = handler(request);
            if (reply is { } r)
            {
                request.Complete(r.Status, r.Body);
            }
            else
            {
                request.Fail("Cannot connect to destination host");
            }
        }
    }

    /// <summary>A form field of a sent request, by name.</summary>
    public static string? Field(WebRequest request, string name)
    {
        if (request.Form == null)
        {
            return null;
        }
        foreach (var (key, value) in request.Form)
        {
            if (key == name)
            {
                return value;
            }
        }
        return null;
    }
}
