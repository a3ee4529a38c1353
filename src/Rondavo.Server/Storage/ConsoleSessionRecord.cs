namespace Rondavo.Server.Storage;

/// <summary>A console sign-in. Only the SHA-256 of the cookie's token is kept, so the table opens no session.</summary>
public sealed record ConsoleSessionRecord(string TokenHash, string Operator, string Address, long CreatedMs, long ExpiresMs);
