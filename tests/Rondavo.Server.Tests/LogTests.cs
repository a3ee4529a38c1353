using System.Text.Json;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>The server's own log as an operator gets it: one JSON object a line, with the request's scopes, and no
/// secret at any level.</summary>
public sealed class LogTests
{
    [Fact]
    public async Task TheJSONLogHasOneObjectALineWithRequestScopesAndNoPasswordPhoneOrSaveAtAnyLevel()
    {
        const string phone = "09125550199";
        const string password = "json-log-secret-77";
        var folder = Path.Combine(Path.GetTempPath(), "rondavo-tests", Guid.NewGuid().ToString("N"));
        await using var server = await ServerProcess.StartAsync(("Storage:SqlitePath", Path.Combine(folder, "server.db")),
            ("Log:Json", "true"), ("Logging:LogLevel:Default", "Trace"), ("Logging:LogLevel:Microsoft.AspNetCore", "Trace"), ("Shutdown:DrainSeconds", "0"),
            ("Console:PasswordHash", TestConsole.PasswordHash), ("PasswordChecks:FreeTries", "2"));
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        async Task PostAsync(string path, params (string, string)[] form) =>
            await http.PostAsync(path, new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        var save = GameSave.Build(phone: phone, pass: password);
        await PostAsync(ServerPaths.Storage + "?f=setData", ("phone", ""), ("pass", ""), ("deviceUniqueIdentifier", "log-dev"), ("gameData", save));
        await PostAsync(ServerPaths.Storage + "?f=updateInfo", ("phone", phone), ("pass", password), ("gender", "1"), ("age", "20"), ("province", "3"), ("deviceUniqueIdentifier", "log-dev"));
        for (var i = 0; i < 6; i++)
        {
            await PostAsync(ServerPaths.Storage + "?f=loadDataRetrive", ("phone", phone), ("pass", password + "-wrong"));
        }
        await PostAsync(ServerPaths.Storage + "?f=setData", ("phone", phone), ("pass", password), ("deviceUniqueIdentifier", "other-dev"), ("gameData", save));
        await http.GetAsync("/console/players?q=" + phone);
        await PostAsync("/console/signin", ("operator", "x"), ("password", TestConsole.Password));
        server.Terminate();
        Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(20)));

        var lines = server.Output.Where(l => l.Length > 0).ToList();
        Assert.True(lines.Count > 50, string.Join('\n', lines));
        var withScopes = 0;
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.True(root.TryGetProperty("Timestamp", out _) && root.TryGetProperty("LogLevel", out _) && root.TryGetProperty("Message", out _), line);
            if (root.TryGetProperty("Scopes", out var scopes) && scopes.EnumerateArray().Any(s => s.TryGetProperty("RequestId", out _))
                && scopes.EnumerateArray().Any(s => s.TryGetProperty("Endpoint", out var e) && e.GetString() == ServerPaths.Storage))
            {
                withScopes++;
            }
            foreach (var secret in new[] { phone, password, TestConsole.Password, "UserInfoData", "saved_list_cars" })
            {
                Assert.False(line.Contains(secret, StringComparison.Ordinal), $"a log line holds {secret}: {line}");
            }
        }
        Assert.True(withScopes > 0, "no line of a storage request carries its request id and endpoint");
        // The lock was logged, with the phone masked.
        Assert.Contains(lines, l => l.Contains("*******0199", StringComparison.Ordinal));
    }
}
