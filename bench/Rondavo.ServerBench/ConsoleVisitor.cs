/*
 * Signs in to the console as a browser would and hands out the HttpClient that carries the session
 * cookie. SignInAsync loads the form, takes its hidden token and posts it back with the
 * credentials; the constructor is private, so an instance exists only after that succeeded.
 * Disposing it closes the shared client.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Rondavo.ServerBench;

/// <summary>An operator signed in to the console: the cookies of one session, shared by the load's workers.</summary>
public sealed partial class ConsoleVisitor : IDisposable
{
    private ConsoleVisitor(HttpClient http) => Http = http;

    public HttpClient Http { get; }

    public static async Task<ConsoleVisitor> SignInAsync(string baseUrl, string password, int connections)
    {
        var http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            CookieContainer = new CookieContainer(),
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        })
        { BaseAddress = new Uri(baseUrl) };
        var form = await http.GetStringAsync("/console/signin");
        // The value stands HTML-encoded in the page and is decoded here, then escaped again for
        // the form body.
        var token = WebUtility.HtmlDecode(TokenField().Match(form).Groups[1].Value);
        var body = string.Join('&', new[] { ("operator", "bench"), ("password", password), ("_token", token) }
            .Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)));
        using var reply = await http.PostAsync("/console/signin",
            new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
        // Success and failure may both redirect, so the target decides; following redirects
        // automatically would hide it.
        if (reply.StatusCode != HttpStatusCode.SeeOther || reply.Headers.Location?.ToString() == "/console/signin")
        {
            throw new InvalidOperationException($"console sign-in failed: {(int)reply.StatusCode}");
        }
        return new ConsoleVisitor(http);
    }

    public void Dispose() => Http.Dispose();

    [GeneratedRegex("name=\"_token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
