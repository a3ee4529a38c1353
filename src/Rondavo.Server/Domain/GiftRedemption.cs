using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>The result of dialling a gift code; <paramref name="Gift"/> is set when granted.</summary>
public sealed record GiftRedemption(GiftOutcome Outcome, GiftCodeRecord? Gift);
