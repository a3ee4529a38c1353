/*
 * Exercises settings validation through each way in: the host started inside the test process, the
 * server binary and the operator command line. A bad value has to end the start with a message
 * naming the setting, while the special values such as 0 have to be accepted. In-process failures
 * are turned into text by SettingsRegistration.Describe, whose own behaviour the last test pins
 * down; the other two routes are judged by exit status and printed text.
 */
using System.Diagnostics;
using Microsoft.Extensions.Options;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Hosting;
using Rondavo.Server.Operator;
using Rondavo.Server.Settings;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>Every setting is checked before the server starts: a bad one stops it with a sentence naming it.</summary>
public sealed class SettingsValidationTests
{
    /// <summary>
    /// Each message is looked for as a part of the full text. Values that can't be converted at
    /// all, such as "many" for a number, are therefore checked only for the setting's name. The
    /// MaxLockSeconds case sets no LockSeconds, so the 60 in its message is the value in force
    /// without one.
    /// </summary>
    [Theory]
    [InlineData("Storage:MaxPoolSize", "0", "Storage:MaxPoolSize must be between 1 and 1024; it is 0.")]
    [InlineData("Storage:PoolWaitSeconds", "-3", "Storage:PoolWaitSeconds must be between 1 and 1024; it is -3.")]
    [InlineData("Storage:PostgresConnectionString", "Colour=blue", "Storage:PostgresConnectionString is not a PostgreSQL connection string")]
    [InlineData("RateLimit:PermitLimit", "0", "RateLimit:PermitLimit must be 1 or more; it is 0.")]
    [InlineData("RateLimit:WindowSeconds", "0", "RateLimit:WindowSeconds must be between 1 and 86400; it is 0.")]
    [InlineData("Limits:MaxConnections", "-1", "Limits:MaxConnections must be 0 or more; it is -1.")]
    [InlineData("Limits:MaxBodyBytes", "0", "Limits:MaxBodyBytes must be between 1 and 67108864; it is 0.")]
    [InlineData("Leaderboard:Rows", "5000", "Leaderboard:Rows must be between 0 and 1000; it is 5000.")]
    [InlineData("PasswordChecks:MaxLockSeconds", "30", "PasswordChecks:MaxLockSeconds must be at least PasswordChecks:LockSeconds (60); it is 30.")]
    [InlineData("Redis:TimeoutMilliseconds", "10", "Redis:TimeoutMilliseconds must be between 50 and 60000; it is 10.")]
    [InlineData("Redis:Connection", "127.0.0.1:1,colour=blue", "Redis:Connection is not a StackExchange.Redis configuration string")]
    [InlineData("Console:NeighbourRows", "51", "Console:NeighbourRows must be between 1 and 50; it is 51.")]
    [InlineData("Console:SessionMinutes", "0", "Console:SessionMinutes must be between 1 and 43200; it is 0.")]
    [InlineData("Console:AllowedNetworks:0", "10.0.0.0/99", "Console:AllowedNetworks:0 holds \"10.0.0.0/99\", which is neither an address nor a CIDR range.")]
    [InlineData("TrustedProxies:1", "proxy.example", "TrustedProxies:1 is not an IP address: \"proxy.example\".")]
    [InlineData("TimeZone", "Mars/Olympus_Mons", "TimeZone names no time zone this machine knows: \"Mars/Olympus_Mons\".")]
    [InlineData("Limits:NameLength", "many", "Limits:NameLength")]
    [InlineData("Health:TimeoutSeconds", "0", "Health:TimeoutSeconds must be between 1 and 60; it is 0.")]
    [InlineData("Shutdown:DrainSeconds", "-1", "Shutdown:DrainSeconds must be between 0 and 3600; it is -1.")]
    [InlineData("Shutdown:TimeoutSeconds", "soon", "Shutdown:TimeoutSeconds")]
    [InlineData("Metrics:Port", "70000", "Metrics:Port must be between 0 and 65535; it is 70000.")]
    [InlineData("Metrics:Path", "metrics", "Metrics:Path must be a path such as /metrics; it is \"metrics\".")]
    [InlineData("Metrics:Address", "monitor.example", "Metrics:Address is not an IP address: \"monitor.example\".")]
    [InlineData("Metrics:AllowedNetworks:0", "10.0.2.0/40", "Metrics:AllowedNetworks:0 holds \"10.0.2.0/40\", which is neither an address nor a CIDR range.")]
    [InlineData("Log:Json", "yes please", "Log:Json")]
    public async Task ABadSettingStopsTheServerBeforeItOpensAnythingAndNamesTheSetting(string key, string value, string message)
    {
        var folder = Directory.CreateTempSubdirectory("rondavo-settings-");
        try
        {
            var file = Path.Combine(folder.FullName, "server.db");
            // The game's own server and one running as a service (whose log, metrics and stop are set up before the
            // check) refuse alike.
            foreach (var operations in new[] { false, true })
            {
                // The tested key is written over a valid TrustedProxies:0, so TrustedProxies:1 is
                // the second entry of a list whose first is good, and the message has to give the
                // right index.
                var failure = await Assert.ThrowsAnyAsync<Exception>(() => RondavoServerHost.StartAsync(new ServerHostOptions
                {
                    SqlitePath = file,
                    Settings = new Dictionary<string, string?> { ["TrustedProxies:0"] = "127.0.0.1", [key] = value },
                    Operations = operations,
                }));
                // Describe returns null for an exception that isn't about settings, so a start
                // that fails for some other reason fails here too.
                Assert.Contains(message, SettingsRegistration.Describe(failure));
                // A missing database file shows that the check ran before storage was opened. It
                // also leaves the second pass of the loop with the same empty folder.
                Assert.False(File.Exists(file));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task TheDocumentedSpecialValuesStartTheServer()
    {
        // 0 is "off" or "no limit" where the setting has it.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Limits:MinBodyBytesPerSecond"] = "0",
            ["Limits:BodyGraceSeconds"] = "0",
            ["Limits:MaxConnectionsPerAddress"] = "0",
            ["Limits:MaxConnections"] = "0",
            ["Leaderboard:Rows"] = "0",
            ["Leaderboard:ReloadSeconds"] = "0",
            ["Leaderboard:CheckSeconds"] = "0",
            ["Leaderboard:RebuildWaitSeconds"] = "0",
            ["TrustedProxies:0"] = " ",
        });
        // One request that only reads the clock and one that writes a player show that the server
        // works with these values, beyond merely starting.
        Assert.True((await server.GetAsync(ServerPaths.Time)).Ok);
        Assert.True((await server.PostAsync(ServerPaths.InsertUser, ("username", "a"), ("coin", "1"))).Ok);
    }

    [Fact]
    public async Task TheServerBinaryRefusesABadSettingWithItsNameAndStatus1()
    {
        var folder = Directory.CreateTempSubdirectory("rondavo-settings-");
        try
        {
            // Both streams are redirected because the test accepts the message on either one.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Rondavo.Server.dll"), "--urls", "http://127.0.0.1:0",
                "--Storage:SqlitePath=" + Path.Combine(folder.FullName, "server.db"), "--Console:PageSize=0" })
            {
                start.ArgumentList.Add(arg);
            }
            using var server = Process.Start(start)!;
            // Both reads begin before the wait: a child that fills a pipe nobody reads would block
            // and never exit.
            var error = server.StandardError.ReadToEndAsync();
            var output = server.StandardOutput.ReadToEndAsync();
            // A server that wrongly accepts the setting would keep running, so the limit turns
            // that into a failure after 60 seconds.
            await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(1, server.ExitCode);
            var said = await error + await output;
            Assert.Contains("Console:PageSize must be between 1 and 1000; it is 0.", said);
            // Stack trace lines in .NET begin with this text, so its absence means the operator
            // sees the sentence without a trace.
            Assert.DoesNotContain("   at ", said);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task OperatorCommandsCheckTheSameSettings()
    {
        await using var server = await TestServer.StartAsync();
        var error = new StringWriter();
        // The command gets the running server's own database, leaving PasswordChecks:FreeTries as
        // the only bad value. That setting has nothing to do with gift codes, which shows that the
        // whole configuration is checked and not just the part a command uses.
        var exit = await OperatorCommand.RunAsync(
            ["giftcode", "list", "--Storage:SqlitePath=" + server.Database.SqlitePath, "--PasswordChecks:FreeTries=0"], new StringWriter(), error);
        // A refused operator command exits with 2, unlike the server binary, which exits with 1.
        Assert.Equal(2, exit);
        Assert.Contains("PasswordChecks:FreeTries must be between 1 and 1000; it is 0.", error.ToString());
        // The same command without the bad setting succeeds, so the refusal above came from the
        // setting and not from the command or the database.
        Assert.Equal(0, (await OperatorShell.RunAsync(server, "giftcode", "list")).Exit);
    }

    [Fact]
    public void EachFailureIsALineOfItsOwn()
    {
        // Two failures in one exception become two lines in their given order, with no line break
        // after the last.
        var failure = new OptionsValidationException("", typeof(StorageSettings), ["first.", "second."]);
        Assert.Equal("first." + Environment.NewLine + "second.", SettingsRegistration.Describe(failure));
        // Null tells the caller that the exception is not a settings failure and needs other
        // handling.
        Assert.Null(SettingsRegistration.Describe(new InvalidOperationException("something else")));
    }
}
