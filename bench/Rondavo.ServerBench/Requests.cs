/*
 * Builds the game's HTTP requests: a GET for the time, and POSTs whose form body comes from Form
 * and is wrapped by Post. Numbers are written in the invariant culture, so the machine's locale
 * cannot change them. Save sends its body exactly as given, so any escaping has to be done by the
 * caller.
 */
using System.Globalization;
using System.Text;
using Rondavo.Server.Endpoints;

namespace Rondavo.ServerBench;

/// <summary>The game's requests, as the load generator sends them.</summary>
public static class Requests
{
    public static HttpRequestMessage Time(string baseUrl) => new(HttpMethod.Get, baseUrl + ServerPaths.Time);

    public static HttpRequestMessage Rank(string baseUrl, int id) =>
        Post(baseUrl + ServerPaths.RankUser, Form(("id", id.ToString(CultureInfo.InvariantCulture))));

    public static HttpRequestMessage Update(string baseUrl, int id, double coin) => Post(baseUrl + ServerPaths.UpdateUser, Form(
        ("id", id.ToString(CultureInfo.InvariantCulture)), ("username", "تاکسی ران"), ("coin", CoinText(coin))));

    public static HttpRequestMessage Save(string baseUrl, string body) => Post(baseUrl + ServerPaths.Storage + "?f=setData", body);

    /// <summary>Lifetime coins spread over many orders of magnitude, as in an idle game, with the game's 15 digits.</summary>
    public static double RandomCoin(Random r) =>
        double.Parse(CoinText(Math.Round(Math.Pow(10, 3 + 12 * r.NextDouble()))), CultureInfo.InvariantCulture);

    /// <summary>
    /// From 1E+15 on, G15 switches to exponent form; the plus sign reaches the server intact
    /// because Form escapes it to %2B.
    /// </summary>
    public static string CoinText(double coin) => coin.ToString("G15", CultureInfo.InvariantCulture);

    public static HttpRequestMessage Post(string url, string body) =>
        new(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded") };

    /// <summary>
    /// Escapes the values only; names go in unchanged.
    /// </summary>
    public static string Form(params (string Name, string Value)[] fields) =>
        string.Join('&', fields.Select(f => f.Name + "=" + Uri.EscapeDataString(f.Value)));
}
