namespace Rondavo.Platform.Testing;

/// <summary>
/// A web that answers from the test: every request is recorded and, at the next frame, completed by
/// <see cref="Handler"/> (a reply) or failed (no handler, or a null reply means the server is unreachable).
/// </summary>
public sealed class FakeHttp : IHttpClient
{
    private readonly List<WebRequest> _pending = [];

    public List<WebRequest> Sent { get; } = [];

    /// <summary>Answers a request with a status and a body; null fails it as unreachable.</summary>
    public Func<WebRequest, (int Status, string Body)?>? Handler { get; set; }

    /// <summary>While true, requests stay pending (a slow server).</summary>
    public bool Hold { get; set; }

    public void Send(WebRequest request)
    {
        Sent.Add(request);
        _pending.Add(request);
    }

    /// <summary>Completes what is pending; the test host calls it once a frame.</summary>
    public void Pump()
    {
        if (Hold || _pending.Count == 0)
        {
            return;
        }
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var request in batch)
        {
            var reply = Handler?.Invoke(request);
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
