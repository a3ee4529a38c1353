/*
 * Checks that console sessions live in the shared database rather than in one server's memory, and
 * that losing their table is handled. The first test signs in on one Postgres-backed instance,
 * carries the cookies to a twin, and follows a form post and a sign-out across both. The second
 * drops the session table under a signed-in client and looks at the reply.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using Rondavo.Server.Endpoints;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

/// <summary>The console's sessions: across instances, and when their storage fails.</summary>
public sealed class ConsoleSessionTests
{
    [Needs(postgres: true)]
    public async Task ASessionAndItsFormsHoldOnEveryInstanceSharingTheDatabaseAndSigningOutEndsItOnAll()
    {
        await using var a = await TestConsole.StartAsync(Engine.Postgres);
        await using var b = await a.StartTwinAsync();
        using var atA = new ConsoleClient(a);
        await atA.SignInOkAsync("Sara");
        await atA.PageAsync("/console/giftcodes");
        using var atB = new ConsoleClient(b);
        atB.Cookies.Add(atA.Cookies.GetAllCookies());

        // The page came from one instance, the form goes to the other.
        var (added, body, _) = await atB.PostAsync("/console/giftcodes",
            [("code", "5151"), ("gems", "5"), ("uses", "1"), ("category", "0"), ("expires", ""), ("reason", "x")], token: atA.Token);
        Assert.True(added == HttpStatusCode.SeeOther, body);
        // Redeeming 5151 on the first instance shows that the twin's form really stored the code,
        // which the redirect alone would not.
        Assert.StartsWith("done\n", (await a.PostAsync(ServerPaths.Gift, ("email", "5151"))).Text);
        // The tokens' keys are the database's, not a folder of one machine's.
        await using (var c = new NpgsqlConnection(a.Database.PostgresConnectionString))
        {
            await c.OpenAsync();
            await using var keys = new NpgsqlCommand("SELECT COUNT(*) FROM console_keys", c);
            // Postgres returns COUNT(*) as a bigint, so the boxed value is a long and the expected
            // value must be 1L.
            Assert.Equal(1L, await keys.ExecuteScalarAsync());
        }

        await atB.PageAsync("/console");
        Assert.Equal(HttpStatusCode.SeeOther, (await atB.PostAsync("/console/signout", [])).Status);
        using var replay = new ConsoleClient(a);
        // Sign-out went through atB, so atA's jar still holds the old cookies; only the server's
        // own record can refuse them.
        replay.Cookies.Add(atA.Cookies.GetAllCookies());
        Assert.Equal(HttpStatusCode.SeeOther, (await replay.GetAsync("/console")).Status);
    }

    [Fact]
    public async Task ASessionThatCannotBeReadGetsTheServersPlainErrorReplyNeverABareFault()
    {
        await using var server = await TestConsole.StartAsync();
        using var client = new ConsoleClient(server);
        await client.SignInOkAsync();
        await using (var c = new SqliteConnection("Data Source=" + server.Database.SqlitePath + ";Pooling=False"))
        {
            await c.OpenAsync();
            await using var drop = c.CreateCommand();
            // Sign-in comes first because the client must already hold a session when its table
            // disappears.
            drop.CommandText = "DROP TABLE console_sessions";
            await drop.ExecuteNonQueryAsync();
        }
        var (status, body, response) = await client.GetAsync("/console");
        Assert.Equal((HttpStatusCode.InternalServerError, "server error"), (status, body));
        // GetValues throws if the header is absent, and Single fails if it is repeated.
        Assert.Equal("DENY", response.Headers.GetValues("X-Frame-Options").Single());
        // The game's requests go on.
        Assert.True((await server.GetAsync(ServerPaths.Time)).Ok);
    }
}
