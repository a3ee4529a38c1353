using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// How every request to the game server is made. A request with data is a form post of its fields in the
/// order given; one without data is a GET. The reply is read whole as text once the request is done; a
/// transport error or an error status is a failure, and its body is not read. The request belongs to the
/// sending component's object (<see cref="ServerCall"/>): if that object is hidden or destroyed first, the
/// reply is dropped. No time-out and no retry here: the components retry where they mean to.
/// </summary>
public static class ServerRequests
{
    /// <summary>The address of <paramref name="path"/> on the game server of the game running on this thread.</summary>
    public static string Url(string path) => Url(GameContext.Services.Settings, path);

    public static string Url(GameSettings settings, string path)
    {
        CheckPath(path);
        return settings.ServerBaseUrl.TrimEnd('/') + path;
    }

    /// <summary>A form post to <paramref name="path"/> below the server's base address.</summary>
    public static ServerCall Post(SceneObject owner, string path, ServerForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Send(owner, Url(owner.Scene.Services.Settings, path), form);
    }

    /// <summary>A GET of <paramref name="path"/> below the server's base address, with no form and no query
    /// of its own.</summary>
    public static ServerCall Get(SceneObject owner, string path) =>
        Send(owner, Url(owner.Scene.Services.Settings, path), null);

    /// <summary>A request to a full address (the gift-code service, or an address a component keeps): a form
    /// post when <paramref name="form"/> is given, a GET otherwise.</summary>
    public static ServerCall Send(SceneObject owner, string url, ServerForm? form)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(url);
        var services = owner.Scene.Services;
        var call = new ServerCall(owner, new WebRequest(url, form == null ? null : [.. form.Fields]), services.Log);
        call.Send(services.Http);
        return call;
    }

    private static void CheckPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path[0] != '/')
        {
            throw new ArgumentException($"A server path starts with '/': '{path}'.", nameof(path));
        }
    }
}
