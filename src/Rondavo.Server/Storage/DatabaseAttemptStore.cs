using Rondavo.Server.Domain;

namespace Rondavo.Server.Storage;

/// <summary>Wrong password tries kept in the database, shared by the instances that share it. A record outlives
/// its keeping time until the key is tried again, when the policy sees that it is old.</summary>
public sealed class DatabaseAttemptStore(IGameStore store) : IAttemptStore
{
    public Task<T> ChangeAsync<T>(string key, Func<AttemptRecord?, (AttemptRecord? Next, T Result)> change, TimeSpan keep,
        CancellationToken ct) => store.ChangeAttemptsAsync(key, change, ct);
}
