using System.Collections;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Online;

public class ServerRequestTests
{
    private static TestHost Start(string baseUrl = "http://game.test") =>
        TestHost.Start(new TestHostOptions { Settings = new GameSettings { ServerBaseUrl = baseUrl } });

    [Fact]
    public void AFormGoesAsAPostWithItsFieldsInOrderAndNoDataAsAGet()
    {
        using var host = Start("http://game.test/");
        var sender = host.Scene.Canvas.CreateChild("Sender");
        int sentAtStart = host.Http.Sent.Count;

        ServerRequests.Post(sender, ServerPaths.SetData, new ServerForm
        {
            { "phone", "09120000000" },
            { "pass", "a&b=c ش" },
            { "deviceUniqueIdentifier", (string?)null },
            { "gender", -1 },
            { "count", 3000000000L },
        });
        ServerRequests.Get(sender, ServerPaths.Time);

        var post = host.Http.Sent[sentAtStart];
        Assert.Equal("POST", post.Method);
        Assert.Equal("http://game.test/zentrova/Rondavo/storage.php?f=setData", post.Url);
        Assert.Equal(
            new[] { ("phone", "09120000000"), ("pass", "a&b=c ش"), ("deviceUniqueIdentifier", ""), ("gender", "-1"), ("count", "3000000000") },
            post.Form!.Select(f => (f.Key, f.Value)));
        var get = host.Http.Sent[sentAtStart + 1];
        Assert.Equal("GET", get.Method);
        Assert.Equal("http://game.test/zentrova/Time.php", get.Url);
        Assert.Null(get.Form);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(429, false)]
    [InlineData(500, false)]
    public void AnErrorStatusIsAFailureAndItsBodyIsNotRead(int status, bool succeeds)
    {
        using var host = Start();
        host.Http.Handler = _ => (status, "1\n");
        var call = ServerRequests.Post(host.Scene.Canvas.CreateChild("Sender"), ServerPaths.InsertComment, new ServerForm { { "comment", "" } });
        Assert.False(call.IsDone);

        host.Step();

        Assert.True(call.IsDone);
        Assert.Equal(succeeds, call.Succeeded);
        Assert.Equal(!succeeds, call.Failed);
        Assert.False(call.Dropped);
        Assert.Equal(succeeds ? "1\n" : "", call.Text);
        Assert.Equal(succeeds ? "" : "HTTP/1.1 " + status, call.Error);
        Assert.Equal(status, call.StatusCode);
    }

    [Fact]
    public void AnUnreachableServerIsAFailureWithTheTransportsMessage()
    {
        using var host = Start();
        host.Http.Handler = _ => null;
        var call = ServerRequests.Get(host.Scene.Canvas.CreateChild("Sender"), ServerPaths.Time);
        host.Step();
        Assert.True(call.Failed);
        Assert.Equal("Cannot connect to destination host", call.Error);
        Assert.Equal("", call.Text);
        Assert.True(host.Log.Contains("failed: Cannot connect"));
    }

    [Fact]
    public void ASequenceResumesWithTheWholeReply()
    {
        using var host = Start();
        var sender = host.Scene.Canvas.CreateChild("Sender");
        string? read = null;
        IEnumerator Ask()
        {
            var call = ServerRequests.Post(sender, ServerPaths.RankUser, new ServerForm { { "id", 7 } });
            yield return call;
            read = call.Text;
        }
        sender.StartSequence(Ask());
        host.Wait(0.5);
        Assert.Null(read);

        host.Http.Handler = _ => (200, "[{\"rank\":3,\"coin\":10}]\r\n[{\"x\":1}]");
        host.Step();
        host.Step();
        Assert.Equal("[{\"rank\":3,\"coin\":10}]\r\n[{\"x\":1}]", read);
    }

    public enum Away
    {
        Hidden,
        ParentHidden,
        Destroyed,
    }

    [Theory]
    [InlineData(Away.Hidden)]
    [InlineData(Away.ParentHidden)]
    [InlineData(Away.Destroyed)]
    public void TheReplyIsDroppedWhenTheSenderGoesAwayFirst(Away how)
    {
        using var host = Start();
        var panel = host.Scene.Canvas.CreateChild("Panel");
        var sender = panel.CreateChild("Sender");
        var call = ServerRequests.Post(sender, ServerPaths.RankUser, new ServerForm { { "id", 7 } });
        // The sequence that waits for it belongs to another object, which stays: only the sender counts.
        bool resumed = false;
        host.Scene.Canvas.CreateChild("Waiter").StartSequence(WaitFor(call, () => resumed = true));

        switch (how)
        {
            case Away.Hidden:
                sender.Hide();
                break;
            case Away.ParentHidden:
                panel.Hide();
                break;
            case Away.Destroyed:
                sender.Destroy();
                break;
        }
        host.Http.Handler = _ => (200, "[{\"rank\":3}]");
        host.Step();
        panel.Show();
        sender.Show();
        host.Step();

        Assert.True(call.IsDone);
        Assert.True(call.Dropped);
        Assert.False(call.Succeeded || call.Failed);
        Assert.Equal("", call.Text);
        Assert.True(resumed);
    }

    [Fact]
    public void ASenderThatIsNotShownSendsNothing()
    {
        using var host = Start();
        var sender = host.Scene.Canvas.CreateChild("Sender");
        sender.Hide();
        int before = host.Http.Sent.Count;
        var call = ServerRequests.Get(sender, ServerPaths.Time);
        Assert.True(call.Dropped);
        Assert.Equal(before, host.Http.Sent.Count);
    }

    [Fact]
    public void AReplyTakenInStaysWhenTheSenderHidesLater()
    {
        using var host = Start();
        var sender = host.Scene.Canvas.CreateChild("Sender");
        host.Http.Handler = _ => (200, "ok");
        var call = ServerRequests.Get(sender, ServerPaths.Time);
        host.Step();
        Assert.True(call.Succeeded);
        sender.Hide();
        Assert.True(call.Succeeded);
        Assert.Equal("ok", call.Text);
    }

    [Fact]
    public void AClientThatThrowsGivesAFailureAndTheGameGoesOn()
    {
        var client = new ThrowingClient();
        using var host = TestHost.Start(new TestHostOptions { Http = client });
        var call = ServerRequests.Get(host.Scene.Canvas.CreateChild("Sender"), ServerPaths.Time);
        Assert.True(call.Failed);
        Assert.Equal("no sockets here", call.Error);
        host.Wait(1);
        Assert.True(host.IsRunning);
    }

    [Fact]
    public void APathMustStartWithASlash()
    {
        using var host = Start();
        Assert.Throws<ArgumentException>(() => ServerRequests.Get(host.Scene.Canvas, "zentrova/Time.php"));
    }

    private static IEnumerator WaitFor(ServerCall call, Action then)
    {
        yield return call;
        then();
    }

    private sealed class ThrowingClient : IHttpClient
    {
        public void Send(WebRequest request) => throw new InvalidOperationException("no sockets here");
    }
}
