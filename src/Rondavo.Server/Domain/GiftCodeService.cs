using Rondavo.Server.Domain.Trends;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Gift codes set by the operator: each pays its amount in gems, at most its number of uses, until its
/// expiry, once per client. The game sends nothing but the code, so a client is its network address:
/// players behind one shared address can redeem a code once between them.
/// </summary>
public sealed class GiftCodeService(IGameStore store, ServerClock clock, ActivityTally? tally = null)
{
    public const int MaxReasonLength = 200;

    public async Task<GiftRedemption> RedeemAsync(string code, string client, CancellationToken ct)
    {
        var now = clock.NowMs;
        var redemption = await store.RedeemGiftCodeAsync(code, client, now, (gift, redeemedBefore) =>
        {
            var outcome = gift switch
            {
                null => GiftOutcome.Unknown,
                { ExpiresMs: long expires } when now >= expires => GiftOutcome.Expired,
                _ when redeemedBefore => GiftOutcome.AlreadyRedeemed,
                { Used: var used, MaxUses: var max } when used >= max => GiftOutcome.UsedUp,
                _ => GiftOutcome.Granted,
            };
            var granted = outcome == GiftOutcome.Granted;
            return (granted, new GiftRedemption(outcome, granted ? gift : null));
        }, ct);
        if (redemption.Outcome == GiftOutcome.Granted)
        {
            tally?.Count(Figure.Redemptions);
        }
        return redemption;
    }

    /// <summary>Adds a code; the error text when the values cannot be used, otherwise null.</summary>
    public async Task<string?> AddAsync(
        string rawCode, int gems, int uses, DateOnly? expires, string reason, int category, CancellationToken ct) =>
        await TryAddAsync(rawCode, gems, uses, expires, reason, category, ct) switch
        {
            null => null,
            GiftCodeRefusal.BadCode => $"A gift code is 1 to {Inputs.MaxGiftCodeLength} of the keys 0-9, * and #.",
            GiftCodeRefusal.BadNumbers => "Gems and uses must be at least 1, the category at least 0.",
            GiftCodeRefusal.BadReason => "The reason must not be empty nor hold a line starting with \"---\".",
            _ => $"The gift code {GiftCodeOf(rawCode)} exists already.",
        };

    /// <summary>Adds a code; why not when the values cannot be used, otherwise null. It works until the end of
    /// <paramref name="expires"/> in <paramref name="zone"/> (the server's zone when null).</summary>
    public async Task<GiftCodeRefusal?> TryAddAsync(
        string rawCode, int gems, int uses, DateOnly? expires, string reason, int category, CancellationToken ct,
        TimeZoneInfo? zone = null)
    {
        if (!Inputs.TryGiftCode(rawCode, out var code))
        {
            return GiftCodeRefusal.BadCode;
        }
        if (gems < 1 || uses < 1 || category < 0)
        {
            return GiftCodeRefusal.BadNumbers;
        }
        var cleanReason = InputText.Clean(reason, MaxReasonLength, keepLineBreaks: true);
        // The game ends a gift at a line starting with "---", so a reason may not hold one.
        if (cleanReason.Length == 0 || cleanReason.Split('\n').Any(line => line.TrimStart().StartsWith("---", StringComparison.Ordinal)))
        {
            return GiftCodeRefusal.BadReason;
        }
        var record = new GiftCodeRecord(code, category, gems, cleanReason, uses, 0,
            expires is DateOnly day ? ServerClock.EndOfDayMs(day, zone ?? clock.Zone) : null, clock.NowMs);
        return await store.AddGiftCodeAsync(record, ct) ? null : GiftCodeRefusal.Exists;
    }

    private static string GiftCodeOf(string raw) => Inputs.TryGiftCode(raw, out var code) ? code : raw;
}
