/*
 * Calls the operator command in-process with the caller's arguments, followed by settings that
 * point it at the given server's database and, if it has one, its Redis prefix. The exit code and
 * both captured output streams are returned for the test to check.
 */
using Rondavo.Server.Operator;

namespace Rondavo.Server.Tests.Support;

/// <summary>Runs an operator command against a test server's database, as the operator would from a shell.</summary>
public static class OperatorShell
{
    public static async Task<(int Exit, string Output, string Error)> RunAsync(TestServer server, params string[] args)
    {
        // SqlitePath is null for a PostgreSQL database, so it decides which storage setting is
        // passed.
        var storage = server.Database.SqlitePath is { } path
            ? "--Storage:SqlitePath=" + path
            : "--Storage:PostgresConnectionString=" + server.Database.PostgresConnectionString;
        var output = new StringWriter();
        var error = new StringWriter();
        string[] redis = server.HasRedis
            ? ["--Redis:Connection=" + server.Redis.Connection, "--Redis:Prefix=" + server.Redis.Prefix]
            : [];
        var exit = await OperatorCommand.RunAsync([.. args, storage, .. redis], output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
