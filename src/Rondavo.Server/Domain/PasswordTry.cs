namespace Rondavo.Server.Domain;

/// <summary>One check of an account's password: the account's key (e.g. "phone:09121234567"), the client address it
/// comes from, and whether it comes from the owner's side (a device on the account, or an address the account's
/// devices were last seen at), which the account-wide lock does not hold back.</summary>
public sealed record PasswordTry(string Account, string Address, bool Owner);
