using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Rondavo.Server.Endpoints;

namespace Rondavo.Server.Tests.Support;

/// <summary>
/// Cloud saves sent without pause by a few players, each save from a device of its own with coins of its own, so
/// that afterwards every save the server acknowledged can be looked for. Each request on a connection of its own,
/// so that a refused connection tells a request the server never took from one it cut.
/// </summary>
public sealed class SaveLoad
{
    private readonly string _baseUrl;
    private readonly string _prefix = "load-" + Guid.NewGuid().ToString("N")[..8] + "-";
    private readonly ConcurrentBag<Sent> _sent = [];
    private int _next;

    public SaveLoad(string baseUrl) => _baseUrl = baseUrl;

    /// <summary>How a request ended: Acknowledged ("1"), Refused (503, or the connection refused: nothing taken),
    /// Cut (the connection broke after the request went out), Other (any other reply).</summary>
    public enum Outcome
    {
        Acknowledged,
        Refused,
        Cut,
        Other,
    }

    public sealed record Sent(string Device, double Coin, DateTimeOffset Began, DateTimeOffset Ended, Outcome Outcome, string Detail);

    public IReadOnlyCollection<Sent> Requests => _sent;

    public static string Body(string device, double coin) => string.Join('&',
        new[] { ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", device), ("gameData", GameSave.Build(coin: coin)) }
            .Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)));

    /// <summary>Sends saves from <paramref name="players"/> loops until <paramref name="stop"/>; a loop also ends once
    /// its connections are refused twice in a row (the server is gone).</summary>
    public Task RunAsync(int players, CancellationToken stop) =>
        Task.WhenAll(Enumerable.Range(0, players).Select(_ => Task.Run(async () =>
        {
            using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { Timeout = TimeSpan.FromSeconds(30) };
            var refusedInRow = 0;
            while (!stop.IsCancellationRequested && refusedInRow < 2)
            {
                var n = Interlocked.Increment(ref _next);
                var device = _prefix + n.ToString(CultureInfo.InvariantCulture);
                var coin = 1_000_000 + n;
                var began = DateTimeOffset.UtcNow;
                var (outcome, detail) = await SendAsync(http, device, coin);
                _sent.Add(new Sent(device, coin, began, DateTimeOffset.UtcNow, outcome, detail));
                refusedInRow = outcome == Outcome.Refused && detail == "connection refused" ? refusedInRow + 1 : 0;
            }
        })));

    private async Task<(Outcome, string)> SendAsync(HttpClient http, string device, double coin)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _baseUrl + ServerPaths.Storage + "?f=setData")
        {
            Content = new StringContent(Body(device, coin), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        request.Headers.ConnectionClose = true;
        try
        {
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            return response.StatusCode switch
            {
                HttpStatusCode.OK when text == "1" => (Outcome.Acknowledged, text),
                HttpStatusCode.ServiceUnavailable => (Outcome.Refused, text),
                _ => (Outcome.Other, $"{(int)response.StatusCode} {text}"),
            };
        }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ConnectionError)
        {
            // No connection, so no request went out: refused, or reset while connecting (a connection still waiting
            // in the listener's queue as the server closes it).
            return (Outcome.Refused, "connection refused");
        }
        catch (HttpRequestException e)
        {
            return (Outcome.Cut, e.InnerException?.Message ?? e.Message);
        }
    }

    /// <summary>The coins of the device's stored save, or null when the server holds none.</summary>
    public static async Task<double?> StoredCoinAsync(HttpClient http, string baseUrl, string device)
    {
        using var response = await http.PostAsync(baseUrl + ServerPaths.Storage + "?f=checkAccount",
            new FormUrlEncodedContent([KeyValuePair.Create("deviceUniqueIdentifier", device)]));
        var (status, record) = GameReplies.DecodeAccountCheck(await response.Content.ReadAsStringAsync());
        return status == '1' && record is { } r ? r.GetProperty("GameData").GetProperty("UserInfoData").GetProperty("coin").GetDouble() : null;
    }
}
