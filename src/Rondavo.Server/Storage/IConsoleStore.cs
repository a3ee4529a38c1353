namespace Rondavo.Server.Storage;

/// <summary>
/// What the operator console reads and keeps beside the game's own data: its sessions and audit log, the
/// figures of the overview, and the look-ups behind the players' pages. Password hashes are never read here.
/// </summary>
public interface IConsoleStore
{
    // Sessions and the audit log

    /// <summary>Keeps a new session and drops the ones that have expired.</summary>
    Task AddSessionAsync(ConsoleSessionRecord session, CancellationToken ct);

    /// <summary>The session with this token hash, if it has not expired by <paramref name="nowMs"/>.</summary>
    Task<ConsoleSessionRecord?> FindSessionAsync(string tokenHash, long nowMs, CancellationToken ct);

    Task DeleteSessionAsync(string tokenHash, CancellationToken ct);

    /// <summary>The key ring that protects the console's anti-forgery tokens, as the framework writes it: every
    /// instance reads the same keys, so a form from one instance is taken by another.</summary>
    Task<IReadOnlyList<string>> ConsoleKeysAsync(CancellationToken ct);

    /// <summary>Keeps a key of the ring under its name (once: a name kept already stays as it is).</summary>
    Task AddConsoleKeyAsync(string name, string xml, long nowMs, CancellationToken ct);

    Task AddAuditAsync(AuditRecord entry, CancellationToken ct);

    /// <summary>The rows the filter lets through, newest first.</summary>
    Task<IReadOnlyList<AuditRecord>> AuditAsync(AuditFilter filter, int offset, int count, CancellationToken ct);

    Task<long> CountAuditAsync(AuditFilter filter, CancellationToken ct);

    /// <summary>The operators who appear in the audit log.</summary>
    Task<IReadOnlyList<string>> AuditOperatorsAsync(CancellationToken ct);

    // Overview

    /// <summary>Totals, and the comments since <paramref name="sinceMs"/> (no other count reads a time: those of a day
    /// are kept as they come, in the daily figures).</summary>
    Task<ActivityCounts> CountActivityAsync(long sinceMs, CancellationToken ct);

    // Players

    /// <summary>Players whose name holds <paramref name="fragment"/> (case-insensitive), the first <paramref name="limit"/>
    /// found, in no particular order.</summary>
    Task<IReadOnlyList<PlayerRecord>> FindPlayersByNameAsync(string fragment, int limit, CancellationToken ct);

    /// <summary>The leaderboard rows of these ids; unknown ids are left out.</summary>
    Task<IReadOnlyList<PlayerRecord>> PlayersByIdAsync(IReadOnlyList<long> ids, CancellationToken ct);

    Task<ConsoleAccountRecord?> FindConsoleAccountAsync(long accountId, CancellationToken ct);

    /// <summary>The accounts whose save holds this leaderboard id, the latest save first.</summary>
    Task<IReadOnlyList<ConsoleAccountRecord>> AccountsOfPlayerAsync(int playerId, CancellationToken ct);

    Task<IReadOnlyList<ConsoleDeviceRecord>> DevicesOfAccountsAsync(IReadOnlyList<long> accountIds, CancellationToken ct);

    /// <summary>Devices that entered one of these invitation codes, the latest first.</summary>
    Task<IReadOnlyList<ConsoleDeviceRecord>> DevicesThatEnteredAsync(IReadOnlyList<string> codes, CancellationToken ct);

    /// <summary>Gift codes redeemed from these client addresses, the latest first.</summary>
    Task<IReadOnlyList<RedemptionRecord>> RedemptionsFromAsync(IReadOnlyList<string> clients, int limit, CancellationToken ct);

    // Comments

    Task<CommentRecord?> CommentAsync(long id, CancellationToken ct);

    /// <summary>Comments holding <paramref name="search"/> (all when empty), newest first, and how many match.</summary>
    Task<CommentPage> CommentsAsync(string search, int offset, int count, CancellationToken ct);
}
