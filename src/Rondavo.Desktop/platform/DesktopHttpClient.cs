using System.Collections.Concurrent;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Sends the game's web requests on background tasks and hands the outcomes back on the game's thread
/// (<see cref="Pump"/>, once a frame): a reply with its status, or a failure for a transport error. An HTTP
/// error status is a failure too (the request object decides that).
/// </summary>
public sealed class DesktopHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<(WebRequest Request, int Status, string Text, string? Error)> _done = new();
    private int _inFlight;

    public DesktopHttpClient(TimeSpan? timeout = null)
    {
        _http = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(20), MaxResponseContentBufferSize = 4 * 1024 * 1024 };
    }

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Send(WebRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _done.Enqueue((request, 0, "", "Malformed URL"));
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                using var reply = request.Form == null
                    ? await _http.GetAsync(uri).ConfigureAwait(false)
                    : await _http.PostAsync(uri, new FormUrlEncodedContent(request.Form)).ConfigureAwait(false);
                string text = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
                _done.Enqueue((request, (int)reply.StatusCode, text, null));
            }
            catch (TaskCanceledException)
            {
                _done.Enqueue((request, 0, "", "Request timeout"));
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                _done.Enqueue((request, 0, "", e.Message.Length > 0 ? e.Message : "Cannot connect to destination host"));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }

    /// <summary>Completes the requests that finished since the last call, on the calling (game) thread.</summary>
    public void Pump()
    {
        while (_done.TryDequeue(out var outcome))
        {
            if (outcome.Error != null)
            {
                outcome.Request.Fail(outcome.Error);
            }
            else
            {
                outcome.Request.Complete(outcome.Status, outcome.Text);
            }
        }
    }

    public void Dispose() => _http.Dispose();
}
