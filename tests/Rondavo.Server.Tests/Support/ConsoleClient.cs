using System.Net;
using System.Text.RegularExpressions;

namespace Rondavo.Server.Tests.Support;

/// <summary>A browser without a browser: keeps cookies, follows no redirects, and sends the anti-forgery token
/// of the last page it read with its forms, as a browser sends the hidden field.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    private readonly HttpClient _http;

    /// <param name="server">The server to visit.</param>
    /// <param name="from">The client address a trusted proxy names.</param>
    /// <param name="proto">The scheme a trusted proxy says the client used ("https" behind a TLS-terminating proxy).</param>
    public ConsoleClient(TestServer server, string? from = null, string? proto = null)
    {
        _http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = Cookies })
        {
            BaseAddress = new Uri(server.Host.BaseUrl),
        };
        if (from is not null)
        {
            _http.DefaultRequestHeaders.Add("X-Forwarded-For", from);
        }
        if (proto is not null)
        {
            _http.DefaultRequestHeaders.Add("X-Forwarded-Proto", proto);
        }
    }

    public CookieContainer Cookies { get; } = new();

    /// <summary>The anti-forgery token of the last page read.</summary>
    public string? Token { get; private set; }

    public async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> GetAsync(string path) =>
        await ReadAsync(await _http.GetAsync(path));

    /// <summary>A page that must answer 200.</summary>
    public async Task<string> PageAsync(string path)
    {
        var (status, body, _) = await GetAsync(path);
        Assert.True(status == HttpStatusCode.OK, $"{path}: {(int)status} {body}");
        return body;
    }

    /// <summary>Posts a form with the last page's token, unless <paramref name="token"/> says otherwise
    /// ("" leaves the field out).</summary>
    public async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> PostAsync(
        string path, IEnumerable<(string Name, string Value)> fields, string? token = null)
    {
        var all = fields.ToList();
        token ??= Token;
        if (!string.IsNullOrEmpty(token))
        {
            all.Add(("_token", token));
        }
        return await ReadAsync(
            await _http.PostAsync(path, new FormUrlEncodedContent(all.Select(f => KeyValuePair.Create(f.Name, f.Value)))));
    }

    public async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> SignInAsync(
        string name = "Sara", string password = TestConsole.Password, string next = "/console")
    {
        await GetAsync("/console/signin");
        return await PostAsync("/console/signin", [("operator", name), ("password", password), ("next", next)]);
    }

    /// <summary>Signs in and reads the overview, so that <see cref="Token"/> is the session's.</summary>
    public async Task SignInOkAsync(string name = "Sara")
    {
        var (status, body, response) = await SignInAsync(name);
        Assert.True(status == HttpStatusCode.SeeOther, body);
        await PageAsync(response.Headers.Location!.ToString());
    }

    public void Dispose() => _http.Dispose();

    /// <summary>Reads the reply's body and keeps the page's token, if it has one.</summary>
    private async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> ReadAsync(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync();
        if (TokenField().Match(body) is { Success: true } m)
        {
            Token = WebUtility.HtmlDecode(m.Groups[1].Value);
        }
        return (response.StatusCode, body, response);
    }

    [GeneratedRegex("name=\"_token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
