using Rondavo.Core;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Tests.Support;
using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.Desktop.Tests;

/// <summary>The real window under Xvfb with a second game server started by the test: an address typed into
/// the settings' server field is checked, kept, and used by the next leaderboard request, and by the next start.</summary>
public sealed class SharedServerWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-shared-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [DisplayFact]
    public async Task AServerTypedInTheSettingsTakesTheNextLeaderboardRequest()
    {
        using var shared = new RunningServer();
        Assert.True(shared.Server.IsRunning);
        string data = Path.Combine(_folder, "data");
        // Level 7 opens the leaderboard.
        QuietProfile.Write(data, store =>
        {
            store.Set(PrefKeys.HelpStep, 22);
            store.Set(PrefKeys.Level, 7);
            store.Set(PrefKeys.Username, "راننده مشترک");
        });

        Run(data, "--key", "O", "--tap", "BtnServer", "--type", "InputServer=" + shared.Server.BaseUrl, "--tap", "BtnServerCheck",
            "--wait", "1.5", "--key", "Escape", "--key", "Escape", "--wait", "0.8", "--key", "1", "--wait", "2");

        var kept = new PlainPrefs(new FilePrefPersistence(data, "plain", new AppLog()), new AppLog());
        Assert.Equal(shared.Server.BaseUrl, kept.GetString(ServerAddress.Key, ""));
        int id = new PrefStore(new FilePrefPersistence(data, "prefs", new AppLog()), new AppLog()).Get(PrefKeys.UserId, 0);
        Assert.True(id > 0, "the player was not registered");
        Assert.Contains("راننده مشترک", await Ranking(shared, id));

        // The next start goes to the shared server at once: a renamed player shows there under the new name.
        var store = new PrefStore(new FilePrefPersistence(data, "prefs", new AppLog()), new AppLog());
        store.Set(PrefKeys.Username, "راننده دوم");
        store.Save();
        Run(data, "--key", "1", "--wait", "2");
        string ranking = await Ranking(shared, id);
        Assert.Contains("راننده دوم", ranking);
        Assert.DoesNotContain("راننده مشترک", ranking);
    }

    private void Run(string data, params string[] steps)
    {
        var (code, output) = WindowRunner.Run(["--data", data, "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "10", .. steps]);
        Assert.True(code == 0, $"the window failed ({code}): {output}");
    }

    /// <summary>The shared server's leaderboard as the player of <paramref name="id"/> gets it.</summary>
    private static async Task<string> Ranking(RunningServer server, int id)
    {
        using var http = new HttpClient();
        var reply = await http.PostAsync(server.Server.BaseUrl + ServerPaths.RankUser, new FormUrlEncodedContent([new("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture))]));
        return await reply.Content.ReadAsStringAsync();
    }
}
