using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Rondavo.Server.Domain;
using Rondavo.Server.Web;

namespace Rondavo.Server.Endpoints;

/// <summary>The version announcement and the players' comments.</summary>
public static class InfoEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(ServerPaths.GetInfo, GetInfo).WithMetadata(CheapRead.Instance);
        app.MapPost(ServerPaths.InsertComment, InsertComment);
    }

    /// <summary>Reply: [{"id":1,"version":13,"name":"1.3","force":0}], and "page" last when the announcement names a
    /// download page (so the members an older game reads stand where they stood).</summary>
    public static async Task<Results<TextReply, ErrorReply>> GetInfo(
        [FromForm] string? id, AppInfoService info, CancellationToken ct)
    {
        if (!Inputs.TryInt(id, out var appId))
        {
            return ErrorReply.BadRequest("id must be an integer");
        }
        var a = await info.AnnouncementAsync(appId, ct);
        string page = a.DownloadPage.Length > 0 ? ",\"page\":" + ReplyJson.Text(a.DownloadPage) : "";
        return new TextReply(ReplyJson.Array(
            $$"""{"id":{{ReplyJson.Number(a.AppId)}},"version":{{ReplyJson.Number(a.VersionCode)}},"name":{{ReplyJson.Text(a.VersionName)}},"force":{{(a.Force ? 1 : 0)}}{{page}}}"""));
    }

    /// <summary>Reply: "1" when the comment is taken; the game reads only success or failure.</summary>
    public static async Task<Results<TextReply, ErrorReply>> InsertComment(
        [FromForm] string? comment, AppInfoService info, CancellationToken ct)
    {
        if (comment is null)
        {
            return ErrorReply.BadRequest("comment is required");
        }
        await info.AddCommentAsync(comment, ct);
        return new TextReply("1");
    }
}
