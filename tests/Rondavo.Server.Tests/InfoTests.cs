using System.Net;
using System.Text.Json;
using Rondavo.Server;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;
using static Rondavo.Server.Tests.Support.GameReplies;

namespace Rondavo.Server.Tests;

public sealed class InfoTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<JsonElement> AnnouncementAsync()
    {
        var reply = await _server.PostAsync(ServerPaths.GetInfo, ("id", "1"));
        Assert.True(reply.Ok, reply.Text);
        using var doc = JsonDocument.Parse(reply.Text);
        return doc.RootElement[0].Clone();
    }

    [Fact]
    public async Task TheVersionAnnouncementIsWhatTheOperatorSet()
    {
        // Nothing announced yet: version 0, older than any build.
        Assert.Equal(0, (await AnnouncementAsync()).Member(1).GetInt32());

        Assert.Equal(0, (await OperatorShell.RunAsync(_server, "version", "set", "--code", "13", "--name", "1.3 \"beta\"", "--force", "1")).Exit);
        var info = await AnnouncementAsync();
        Assert.Equal(13, info.Member(1).GetInt32());
        Assert.Equal("1.3 ”beta”", info.Member(2).GetString());
        Assert.Equal(1, info.Member(3).GetInt32());

        await OperatorShell.RunAsync(_server, "version", "set", "--code", "14", "--name", "1.4");
        info = await AnnouncementAsync();
        Assert.Equal((14, 0), (info.Member(1).GetInt32(), info.Member(3).GetInt32()));
        Assert.Contains("version 14 \"1.4\" force 0", (await OperatorShell.RunAsync(_server, "version", "show")).Output);
    }

    [Fact]
    public async Task TheServerNamesItsVersionAtStartAndWithTheVersionOption()
    {
        var log = new CapturedLog();
        await using (await TestServer.StartAsync(log: log))
        {
            Assert.Contains(log.Lines, l => l.Message == ServerVersion.Describe() + " starting");
        }
        var version = typeof(ServerVersion).Assembly.GetName().Version!;
        Assert.Equal(version.ToString(3), ServerVersion.Name);
        Assert.Equal(version.Major * 10000 + version.Minor * 100 + version.Build, ServerVersion.Code);

        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondavo.Server.dll"));
        info.ArgumentList.Add("--version");
        using var program = System.Diagnostics.Process.Start(info)!;
        string said = await program.StandardOutput.ReadToEndAsync();
        await program.WaitForExitAsync();
        Assert.Equal(0, program.ExitCode);
        Assert.StartsWith($"Rondavo.Server {ServerVersion.Name} (version code {ServerVersion.Code}, ", said);
    }

    [Fact]
    public async Task TheDownloadPageComesLastAndOnlyWhenOneIsSet()
    {
        Assert.Equal(0, (await OperatorShell.RunAsync(_server, "version", "set", "--code", "10100", "--name", "1.1.0",
            "--page", "https://example.org/rondavo/download?from=game")).Exit);
        var reply = (await _server.PostAsync(ServerPaths.GetInfo, ("id", "1"))).Text;
        // The members an older game reads stay where they were; the page follows them.
        Assert.Equal("""[{"id":1,"version":10100,"name":"1.1.0","force":0,"page":"https://example.org/rondavo/download?from=game"}]""", reply);
        Assert.Contains("page https://example.org/rondavo/download?from=game", (await OperatorShell.RunAsync(_server, "version", "show")).Output);

        // A later announcement without a page: the reply is the one older servers gave.
        await OperatorShell.RunAsync(_server, "version", "set", "--code", "10101", "--name", "1.1.1");
        Assert.Equal("""[{"id":1,"version":10101,"name":"1.1.1","force":0}]""", (await _server.PostAsync(ServerPaths.GetInfo, ("id", "1"))).Text);
    }

    [Theory]
    [InlineData("version", "set", "--code", "13", "--name", "1.3", "--page", "ftp://example.org/x")]
    [InlineData("version", "set", "--code", "13", "--name", "1.3", "--page", "http://example.org/x")]
    [InlineData("version", "set", "--code", "13", "--name", "1.3", "--page", "https://user:pw@example.org/x")]
    [InlineData("version", "set", "--code", "13", "--name", "1.3", "--page", "https://example.org/a b")]
    [InlineData("version", "set", "--code", "13", "--name", "1.3", "--page", "https://example.org/[1]")]
    [InlineData("version", "set", "--code", "13", "--name", "1.3", "--page", "rondavo-update.html")]
    [InlineData("version", "set", "--name", "1.3")]
    [InlineData("version", "set", "--code", "13", "--name", "1.3", "--force", "2")]
    [InlineData("version", "set", "--code", "x", "--name", "1.3")]
    [InlineData("nonsense")]
    public async Task BadAnnouncementsAreRefused(params string[] args)
    {
        var (exit, _, error) = await OperatorShell.RunAsync(_server, args);
        Assert.Equal(2, exit);
        Assert.Contains("giftcode add", error);
    }

    [Fact]
    public async Task CommentsAreKeptCleanedAndCut()
    {
        Assert.Equal("1", (await _server.PostAsync(ServerPaths.InsertComment, ("comment", "بازی خوبیه\r\nممنون\u0007"))).Text);
        Assert.Equal("1", (await _server.PostAsync(ServerPaths.InsertComment, ("comment", ""))).Text);
        Assert.Equal("1", (await _server.PostAsync(ServerPaths.InsertComment, ("comment", new string('x', 5000)))).Text);
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.PostAsync(ServerPaths.InsertComment)).Status);

        var (_, output, _) = await OperatorShell.RunAsync(_server, "comments");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(": " + new string('x', 2000), lines[0]);
        Assert.EndsWith(": بازی خوبیه / ممنون", lines[1]);
    }
}
