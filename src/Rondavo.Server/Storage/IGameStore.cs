namespace Rondavo.Server.Storage;

/// <summary>
/// Everything the server keeps. Each method is one atomic step; the rules that decide what to store
/// live in the domain services, which pass them in where a step must read and write under one lock.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Engine { get; }

    // Players and the leaderboard

    /// <summary>Adds a player under the first id from <paramref name="newId"/> that is still free.</summary>
    Task<PlayerRecord> AddPlayerAsync(string name, double coin, Func<int> newId, long nowMs, CancellationToken ct);

    /// <summary>Sets name and coins of a known player; null when the id is unknown. A name an operator set is kept
    /// instead of <paramref name="name"/>. <paramref name="review"/>, asked about a row still in the ranking, may hold the
    /// row back for review (it is then out of the ranking until an operator decides).</summary>
    Task<PlayerRecord?> UpdatePlayerAsync(
        int id, string name, double coin, long nowMs, CancellationToken ct, Func<PlayerUpdateState, ReviewRecord?>? review = null);

    Task<PlayerRecord?> FindPlayerAsync(int id, CancellationToken ct);

    Task<PlayerRecord?> FindPlayerBySeqAsync(long seq, CancellationToken ct);

    /// <summary>The players of these registration numbers, in no particular order; unknown ones are left out.</summary>
    Task<IReadOnlyList<PlayerRecord>> FindPlayersBySeqAsync(IReadOnlyList<long> seqs, CancellationToken ct);

    /// <summary>The first <paramref name="count"/> players by coins, ties by registration.</summary>
    Task<IReadOnlyList<PlayerRecord>> TopPlayersAsync(int count, CancellationToken ct);

    Task<RankingRows> LoadRankingAsync(CancellationToken ct);

    /// <summary>Players written (registered or updated) at or after <paramref name="sinceMs"/>, the latest first,
    /// at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<PlayerRecord>> RecentlyWrittenPlayersAsync(long sinceMs, int count, CancellationToken ct);

    /// <summary>Up to <paramref name="count"/> players in registration order from a point of it, given as a
    /// fraction from 0 (the first) to 1 (the last): a sample of the whole table.</summary>
    Task<IReadOnlyList<PlayerRecord>> SamplePlayersAsync(double from, int count, CancellationToken ct);

    Task<long> CountPlayersAsync(CancellationToken ct);

    /// <summary>Bulk insert for seeding and imports; ids must be free.</summary>
    Task ImportPlayersAsync(IReadOnlyList<PlayerImport> players, long nowMs, CancellationToken ct);

    // Devices, accounts and cloud saves

    Task<DeviceRecord?> FindDeviceAsync(string deviceId, CancellationToken ct);

    Task<AccountRecord?> FindAccountAsync(long accountId, CancellationToken ct);

    Task<AccountRecord?> FindAccountByPhoneAsync(string phone, CancellationToken ct);

    /// <summary>Whether one of the account's devices was last seen at (saved from) this client address.</summary>
    Task<bool> IsAccountAddressAsync(long accountId, string address, CancellationToken ct);

    /// <summary>
    /// Stores a save and keeps it in the account's history (the latest <paramref name="keepHistory"/>). With
    /// <paramref name="accountId"/> null it goes to the device's own account (made if the device has none); otherwise
    /// the device is first moved to that account. <paramref name="playerId"/> is the leaderboard id the save holds,
    /// <paramref name="address"/> the client address it came from. The account it went to; null when an operator
    /// blocked the uploads of the device or of that account, and nothing was stored.
    /// </summary>
    Task<long?> SaveGameAsync(
        string deviceId, long? accountId, string saveJson, int? playerId, SaveFacts facts, string? address, long nowMs,
        int keepHistory, CancellationToken ct);

    /// <summary>
    /// Gives the device's account (made if missing) a phone number and password hash. False when the phone
    /// belongs to an account already or the device's account has a phone of its own.
    /// </summary>
    Task<bool> RegisterPhoneAsync(
        string deviceId, string phone, string passHash, PlayerProfile profile, long nowMs, CancellationToken ct);

    Task UpdateProfileAsync(long accountId, PlayerProfile profile, CancellationToken ct);

    /// <summary>
    /// Reads the wrong-password record of a key under a write lock, stores what <paramref name="change"/> makes
    /// of it (null removes it) and returns its result.
    /// </summary>
    Task<T> ChangeAttemptsAsync<T>(
        string key, Func<AttemptRecord?, (AttemptRecord? Next, T Result)> change, CancellationToken ct);

    /// <summary>Removes the wrong-password records last touched before <paramref name="beforeMs"/> whose lock and
    /// trust have run out.</summary>
    Task SweepAttemptsAsync(long beforeMs, long nowMs, CancellationToken ct);

    // Invitations

    /// <summary>The device's invitation code, issued from <paramref name="newCode"/> on first request.</summary>
    Task<string> GetOrIssueInviteCodeAsync(string deviceId, Func<string> newCode, long nowMs, CancellationToken ct);

    Task<DeviceRecord?> FindDeviceByInviteCodeAsync(string code, CancellationToken ct);

    /// <summary>Records that the device entered a friend's code and counts it for that code's owner.
    /// False when the device entered a code before.</summary>
    Task<bool> SetFriendCodeAsync(string deviceId, string friendCode, long nowMs, CancellationToken ct);

    /// <summary>
    /// Reads the ledger of a code under a write lock, stores what <paramref name="change"/> makes of it and
    /// returns its result; default when the code is unknown.
    /// </summary>
    Task<T?> ChangeInviteLedgerAsync<T>(
        string code, Func<InviteLedger, (InviteLedger Next, T Result)> change, CancellationToken ct);

    // Gift codes

    /// <summary>False when the code exists already.</summary>
    Task<bool> AddGiftCodeAsync(GiftCodeRecord code, CancellationToken ct);

    Task<bool> RemoveGiftCodeAsync(string code, CancellationToken ct);

    Task<IReadOnlyList<GiftCodeRecord>> ListGiftCodesAsync(CancellationToken ct);

    /// <summary>
    /// Under a write lock: reads the code (null when unknown) and whether <paramref name="client"/> redeemed it,
    /// asks <paramref name="decide"/>, and on a grant records the redemption and counts the use.
    /// </summary>
    Task<T> RedeemGiftCodeAsync<T>(
        string code, string client, long nowMs, Func<GiftCodeRecord?, bool, (bool Grant, T Result)> decide,
        CancellationToken ct);

    // Version announcement and comments

    Task<AppInfoRecord?> GetAppInfoAsync(int appId, CancellationToken ct);

    Task SetAppInfoAsync(AppInfoRecord info, CancellationToken ct);

    /// <summary>Keeps a comment, with the device and version code it came from when the game sent them.</summary>
    Task AddCommentAsync(string text, long nowMs, CancellationToken ct, string? deviceId = null, int? versionCode = null);

    Task<IReadOnlyList<CommentRecord>> RecentCommentsAsync(int count, CancellationToken ct);
}
