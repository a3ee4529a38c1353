using System.Security.Cryptography;
using Rondavo.Server.Domain.Ranking;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>Registration, name and coin updates; each write reaches the live ranking after it has committed and
/// before it is acknowledged (or, while the ranking cannot be reached, as soon as it can: <see cref="RankingWriter"/>).</summary>
public sealed class PlayerService(IGameStore store, RankingWriter ranking, ServerClock clock, LimitSettings limits,
    Metrics.ServerMetrics? metrics = null)
{
    /// <summary>The game's own name for a player without one.</summary>
    public const string DefaultName = "تاکسی ران";

    public async Task<PlayerRecord> RegisterAsync(string? name, double coin, CancellationToken ct)
    {
        var player = await store.AddPlayerAsync(CleanName(name), coin, NewId, clock.NowMs, ct);
        metrics?.PlayerRegistered();
        await ranking.RecordAsync(player, null);
        return player;
    }

    /// <summary>
    /// Updates a player. An id the server does not know (its database was replaced, say) registers the
    /// player anew: the game takes the id of the reply, so the leaderboard keeps working for it.
    /// </summary>
    public async Task<PlayerRecord> UpdateAsync(int id, string? name, double coin, CancellationToken ct)
    {
        if (id > 0)
        {
            using var flight = ranking.Begin(id);
            if (await store.UpdatePlayerAsync(id, CleanName(name), coin, clock.NowMs, ct) is { } player)
            {
                await ranking.RecordAsync(player, flight);
                return player;
            }
        }
        return await RegisterAsync(name, coin, ct);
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
