using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Rondavo.Server.Domain;

namespace Rondavo.Server.Endpoints;

/// <summary>Registration, updates and the leaderboard. Replies are JSON arrays that survive the game's
/// bracket-stripping decoder (see <see cref="ReplyJson"/>).</summary>
public static class UserEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(ServerPaths.InsertUser, Register);
        app.MapPost(ServerPaths.UpdateUser, Update);
        app.MapPost(ServerPaths.RankUser, Ranking);
    }

    /// <summary>Reply: [{"id":…,"username":…,"coin":…}] with the new id first.</summary>
    public static async Task<Results<TextReply, ErrorReply>> Register(
        [FromForm] string? username, [FromForm] string? coin, PlayerService players, CancellationToken ct)
    {
        if (!Inputs.TryCoin(coin, out var coins))
        {
            return ErrorReply.BadRequest("coin must be a number from 0 to 1e117");
        }
        var player = await players.RegisterAsync(username, coins, ct);
        return new TextReply(ReplyJson.Array(ReplyJson.Player(player)));
    }

    /// <summary>Reply: [{"id":…,"username":…,"coin":…}] as stored; the game takes all three. An unknown id
    /// registers the player anew under a new id.</summary>
    public static async Task<Results<TextReply, ErrorReply>> Update(
        [FromForm] string? id, [FromForm] string? username, [FromForm] string? coin, PlayerService players,
        CancellationToken ct)
    {
        if (!Inputs.TryInt(id, out var userId))
        {
            return ErrorReply.BadRequest("id must be an integer");
        }
        if (!Inputs.TryCoin(coin, out var coins))
        {
            return ErrorReply.BadRequest("coin must be a number from 0 to 1e117");
        }
        var player = await players.UpdateAsync(userId, username, coins, ct);
        return new TextReply(ReplyJson.Array(ReplyJson.Player(player)));
    }

    /// <summary>Reply: [{"rank":…,"coin":…}, then {"rank":1,"username":…,"coin":…} and the following ranks].</summary>
    public static async Task<Results<TextReply, ErrorReply>> Ranking(
        [FromForm] string? id, ILeaderboard leaderboard, CancellationToken ct)
    {
        if (!Inputs.TryInt(id, out var userId))
        {
            return ErrorReply.BadRequest("id must be an integer");
        }
        var board = await leaderboard.ForPlayerAsync(userId, ct);
        if (board is null)
        {
            return ErrorReply.NotFound("unknown player");
        }
        var me = $$"""{"rank":{{ReplyJson.Number(board.Rank)}},"coin":{{ReplyJson.Number(board.Me.Coin)}}}""";
        return new TextReply(ReplyJson.Array([me, .. board.Top.Select((p, i) => ReplyJson.RankRow(i + 1, p))]));
    }
}
