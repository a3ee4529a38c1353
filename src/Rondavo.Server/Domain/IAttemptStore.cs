using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>Where wrong password tries are counted: a place every server instance shares (the database, or
/// Redis when set).</summary>
public interface IAttemptStore
{
    /// <summary>Reads the record of a key, stores what <paramref name="change"/> makes of it (null removes it)
    /// as one atomic step, and returns its result. <paramref name="keep"/>: how long an untouched record lasts.</summary>
    Task<T> ChangeAsync<T>(string key, Func<AttemptRecord?, (AttemptRecord? Next, T Result)> change, TimeSpan keep,
        CancellationToken ct);
}
