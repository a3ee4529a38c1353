/*
 * Names how redeeming a gift code ended; only Granted returns the gift.
 */
namespace Rondavo.Server.Domain;

public enum GiftOutcome
{
    Granted,
    Unknown,
    Expired,
    AlreadyRedeemed,
    UsedUp,
}
