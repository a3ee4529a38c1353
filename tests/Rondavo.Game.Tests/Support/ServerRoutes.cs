using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Support;

/// <summary>
/// A game server played by the test: replies by the end of the address (path and query). Requests to other
/// addresses get no reply at all and wait, so features the test is not about stay quiet.
/// <code>new ServerRoutes().On(ServerPaths.GetInvitedCodeNew, "9800000001").Serve(host);</code>
/// </summary>
public sealed class ServerRoutes
{
    private readonly List<(string Path, Func<WebRequest, (int, string)?> Reply)> _routes = [];

    /// <summary>Replies with the result of <paramref name="reply"/>; null fails the request as unreachable.</summary>
    public ServerRoutes On(string path, Func<WebRequest, (int, string)?> reply)
    {
        _routes.RemoveAll(r => r.Path == path);
        _routes.Add((path, reply));
        return this;
    }

    public ServerRoutes On(string path, string body) => On(path, _ => (200, body));

    public ServerRoutes Fail(string path) => On(path, _ => null);

    /// <summary>The requests to <paramref name="path"/> stay unanswered from now on.</summary>
    public ServerRoutes Silence(string path)
    {
        _routes.RemoveAll(r => r.Path == path);
        return this;
    }

    public ServerRoutes Serve(TestHost host)
    {
        host.Http.Answers = r => Find(r) != null;
        host.Http.Handler = r => Find(r)!(r);
        return this;
    }

    /// <summary>What was sent to <paramref name="path"/>, in order.</summary>
    public static List<WebRequest> Sent(TestHost host, string path) =>
        host.Http.Sent.Where(r => r.Url.EndsWith(path, StringComparison.Ordinal)).ToList();

    private Func<WebRequest, (int, string)?>? Find(WebRequest request)
    {
        foreach (var (path, reply) in _routes)
        {
            if (request.Url.EndsWith(path, StringComparison.Ordinal))
            {
                return reply;
            }
        }
        return null;
    }
}
