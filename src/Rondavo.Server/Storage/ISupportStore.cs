using Rondavo.Server.Domain.Trends;

namespace Rondavo.Server.Storage;

/// <summary>
/// What supporting players needs beside the game's own storage: the players' list, the saves kept before the current
/// one, moderation, the rows held for review, the daily figures, and a player's data taken out or erased. Every method is
/// one atomic step, as in <see cref="IGameStore"/>.
/// </summary>
public interface ISupportStore
{
    // Daily figures

    /// <summary>Adds counts to the daily figures and records who was active on which day (each once a day; a player
    /// seen for the first time that day adds 1 to the day's active count, or to its time-request count for a "t:" key).
    /// A "p:" key is counted as the account its latest save names it by, when there is one. Sightings of days before
    /// <paramref name="keepSeenFrom"/> are let go (their counts stay).</summary>
    Task AddTrendsAsync(
        IReadOnlyDictionary<(int Day, string Figure), long> counts, IReadOnlyList<(int Day, string Who)> seen, int keepSeenFrom,
        CancellationToken ct);

    Task<DailyFigures> DailyFiguresAsync(int fromDay, CancellationToken ct);

    // The players' list

    /// <summary>Leaderboard rows, newest (by registration) or last written first, after <paramref name="after"/>.</summary>
    Task<IReadOnlyList<ListedPlayer>> ListPlayersAsync(PlayerSort sort, ListKey? after, int count, CancellationToken ct);

    /// <summary>Accounts holding a save, newest, last saved or most coins first, after <paramref name="after"/>.</summary>
    Task<IReadOnlyList<ListedAccount>> ListAccountsAsync(PlayerSort sort, ListKey? after, int count, CancellationToken ct);

    Task<IReadOnlyList<ListedPlayer>> ListedPlayersAsync(IReadOnlyList<long> ids, bool bySeq, CancellationToken ct);

    /// <summary>The accounts holding a save that names one of these leaderboard ids.</summary>
    Task<IReadOnlyList<ListedAccount>> ListedAccountsOfPlayersAsync(IReadOnlyList<long> playerIds, CancellationToken ct);

    /// <summary>Accounts whose save's name holds <paramref name="fragment"/> (case-insensitive), at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<ListedAccount>> FindAccountsByNameAsync(string fragment, int limit, CancellationToken ct);

    // A player's page

    Task<ConsolePlayerRecord?> ConsolePlayerAsync(int id, CancellationToken ct);

    Task<ReviewRecord?> ReviewOfAsync(int id, CancellationToken ct);

    /// <summary>The account's kept saves, newest first, without the saves themselves.</summary>
    Task<IReadOnlyList<HistoryRecord>> HistoryAsync(long accountId, int count, CancellationToken ct);

    /// <summary>One kept save with the save itself.</summary>
    Task<HistoryRecord?> HistoryEntryAsync(long id, CancellationToken ct);

    Task<IReadOnlyList<CommentRecord>> CommentsOfDevicesAsync(IReadOnlyList<string> deviceIds, int count, CancellationToken ct);

    /// <summary>The profile numbers of an account (never its password hash).</summary>
    Task<PlayerProfile?> ProfileAsync(long accountId, CancellationToken ct);

    Task<IReadOnlyList<ConsoleDeviceRecord>> DevicesAsync(IReadOnlyList<string> deviceIds, CancellationToken ct);

    // Moderation

    /// <summary>Gives the row an operator's name, which updates keep until it is taken back (null takes it back: the name
    /// before the first rename returns). The row after the change; null for an unknown id (or nothing to take back).</summary>
    Task<PlayerRecord?> RenameAsync(int id, string? name, CancellationToken ct);

    /// <summary>Takes the row out of the ranking with a reason, or (null) back into it.</summary>
    Task<PlayerRecord?> SetHiddenAsync(int id, string? reason, CancellationToken ct);

    /// <summary>Ends a row's review: accepted, it is ranked again; refused, it stays out, as hidden by an operator with
    /// <paramref name="reason"/>. Null when the row was not under review.</summary>
    Task<PlayerRecord?> ResolveReviewAsync(int id, bool accept, string reason, CancellationToken ct);

    Task<IReadOnlyList<ReviewRow>> ReviewsAsync(int count, CancellationToken ct);

    /// <summary>Rows an operator took out of the ranking, the latest written first.</summary>
    Task<IReadOnlyList<ConsolePlayerRecord>> HiddenPlayersAsync(int count, CancellationToken ct);

    /// <summary>Refuses (with a reason) or, null, takes again the device's uploads; false for an unknown device.</summary>
    Task<bool> BlockDeviceAsync(string deviceId, string? reason, CancellationToken ct);

    Task<bool> BlockAccountAsync(long accountId, string? reason, CancellationToken ct);

    /// <summary>Makes a kept save the account's current one again, and keeps it in the history once more as a restore.
    /// Null when the entry is not the account's.</summary>
    Task<HistoryRecord?> RestoreSaveAsync(long accountId, long historyId, long nowMs, int keepHistory, CancellationToken ct);

    Task<bool> DeleteCommentAsync(long id, CancellationToken ct);

    // A player's data

    /// <summary>Every kept save of these accounts, with the saves, newest first.</summary>
    Task<IReadOnlyList<HistoryRecord>> FullHistoryAsync(IReadOnlyList<long> accountIds, CancellationToken ct);

    /// <summary>Every account whose save names this leaderboard id.</summary>
    Task<IReadOnlyList<long>> AccountIdsOfPlayerAsync(int playerId, CancellationToken ct);

    Task<ErasedCounts> EraseAsync(ErasePlan plan, CancellationToken ct);
}
