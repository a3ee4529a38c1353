using Rondavo.Server.Domain;
using Rondavo.Server.Storage;

namespace Rondavo.Server.OperatorConsole;

/// <summary>Every change made at the console, and every sign-in: who, when, what and from which address.
/// Kept in the database (shown on the console's audit page) and written to the server log.</summary>
public sealed class AuditLog(IConsoleStore store, ServerClock clock, ILogger<AuditLog> log,
    Metrics.ServerMetrics? metrics = null)
{
    public const string SignIn = "sign-in";
    public const string SignInRefused = "sign-in-refused";
    public const string SignOut = "sign-out";
    public const string GiftCodeAdded = "gift-code-add";
    public const string GiftCodeRemoved = "gift-code-remove";
    public const string VersionSet = "version-set";

    public async Task WriteAsync(string operatorName, string address, string action, string detail, CancellationToken ct)
    {
        if (action is SignIn or SignInRefused)
        {
            metrics?.ConsoleSignIn(action == SignIn ? "success" : "failure");
        }
        log.LogInformation("Console {Action} by {Operator} from {Address}: {Detail}", action, operatorName, address, detail);
        await store.AddAuditAsync(new AuditRecord(0, clock.NowMs, operatorName, address, action, detail), ct);
    }
}
