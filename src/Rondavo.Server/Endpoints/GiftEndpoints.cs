using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Rondavo.Server.Domain;
using Rondavo.Server.Web;

namespace Rondavo.Server.Endpoints;

/// <summary>The gift-code service of the dial pad.</summary>
public static class GiftEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost(ServerPaths.Gift, Redeem);

    // Counted against the address's limit of password and gift-code tries here, where the code is tried, so that
    // no spelling of the path ("gift.php/", "GIFT.PHP") passes by it.

    /// <summary>
    /// The form field "email" holds the dialled code. Reply for a granted code: "done", then per gift its
    /// category, its amount of gems, its reason lines and "---". Any other reply shows the game's
    /// no-gifts notice; its first line says why ("invalid code", "expired", "already redeemed", "used up").
    /// </summary>
    public static async Task<Results<TextReply, ErrorReply>> Redeem(
        [FromForm] string? email, HttpContext context, GiftCodeService gifts, SensitiveLimits sensitive, CancellationToken ct)
    {
        if (email is null)
        {
            return ErrorReply.BadRequest("email (the gift code) is required");
        }
        if (!await sensitive.AllowAsync(ClientAddress.Of(context), ct))
        {
            return ErrorReply.TooMany("too many requests", sensitive.Window);
        }
        if (!Inputs.TryGiftCode(email, out var code))
        {
            return new TextReply("invalid code\n");
        }
        var redemption = await gifts.RedeemAsync(code, ClientAddress.Of(context), ct);
        return new TextReply(redemption switch
        {
            { Outcome: GiftOutcome.Granted, Gift: { } g } => string.Join('\n',
                "done", g.Category.ToString(CultureInfo.InvariantCulture), g.Amount.ToString(CultureInfo.InvariantCulture),
                g.Reason, "---", ""),
            { Outcome: GiftOutcome.Expired } => "expired\n",
            { Outcome: GiftOutcome.AlreadyRedeemed } => "already redeemed\n",
            { Outcome: GiftOutcome.UsedUp } => "used up\n",
            _ => "invalid code\n",
        });
    }
}
