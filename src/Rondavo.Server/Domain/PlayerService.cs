using System.Security.Cryptography;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>Registration, name and coin updates; each write reaches the live ranking before it is acknowledged.</summary>
public sealed class PlayerService(IGameStore store, IRanking ranking, ServerClock clock, LimitSettings limits, ILogger<PlayerService> log)
{
    /// <summary>The game's own name for a player without one.</summary>
    public const string DefaultName = "تاکسی ران";

    public Task<PlayerRecord> RegisterAsync(string? name, double coin, CancellationToken ct) =>
        WriteAsync((written, token) => store.AddPlayerAsync(CleanName(name), coin, NewId, clock.NowMs, written, token), ct);

    /// <summary>
    /// Updates a player. An id the server does not know (its database was replaced, say) registers the
    /// player anew: the game takes the id of the reply, so the leaderboard keeps working for it.
    /// </summary>
    public async Task<PlayerRecord> UpdateAsync(int id, string? name, double coin, CancellationToken ct)
    {
        var player = id > 0
            ? await WriteAsync((written, token) => store.UpdatePlayerAsync(id, CleanName(name), coin, clock.NowMs, written, token), ct)
            : null;
        return player ?? await RegisterAsync(name, coin, ct);
    }

    /// <summary>Runs a player write that records the player in the ranking before it commits. Should the
    /// commit fail after that, the ranking is put back to what the database holds.</summary>
    private async Task<T> WriteAsync<T>(Func<PlayerWritten, CancellationToken, Task<T>> write, CancellationToken ct)
    {
        long? recorded = null;
        var amongLeaders = false;
        T result;
        try
        {
            result = await write(async (player, token) =>
            {
                amongLeaders = await ranking.RecordAsync(player.Seq, player.Coin, token);
                recorded = player.Seq;
            }, ct);
        }
        catch when (recorded is long seq)
        {
            await RepairAsync(seq);
            throw;
        }
        if (amongLeaders)
        {
            // A leaderboard read while the write was open may have taken the leaders' old names.
            await ranking.TopChangedAsync(CancellationToken.None);
        }
        return result;
    }

    private async Task RepairAsync(long seq)
    {
        try
        {
            if (await store.FindPlayerBySeqAsync(seq, CancellationToken.None) is { } truth)
            {
                await ranking.RecordAsync(truth.Seq, truth.Coin, CancellationToken.None);
            }
            else
            {
                await ranking.RemoveAsync(seq, CancellationToken.None);
            }
        }
        catch (Exception e)
        {
            log.LogError(e, "The ranking of player {Seq} could not be put back after a failed write", seq);
        }
    }

    private string CleanName(string? name)
    {
        var clean = InputText.Clean(name, limits.NameLength);
        return clean.Length > 0 ? clean : DefaultName;
    }

    // Random rather than sequential: the update request carries nothing but the id, so ids that could be
    // counted through would let anyone rename or rescore every player.
    private static int NewId() => RandomNumberGenerator.GetInt32(1, int.MaxValue);
}
