namespace Rondavo.Server.Settings;

/// <summary>
/// How wrong passwords are held back per account (per phone number), whatever address or server instance
/// they come from: the first <see cref="FreeTries"/> are free, after that each wrong try locks the account's
/// password checks for twice as long as the one before, from <see cref="LockSeconds"/> up to
/// <see cref="MaxLockSeconds"/>. Wrong tries are forgotten after <see cref="ForgetSeconds"/> without one, or
/// at the first right password.
/// </summary>
public sealed class PasswordCheckSettings
{
    public int FreeTries { get; set; } = 5;

    public int LockSeconds { get; set; } = 60;

    public int MaxLockSeconds { get; set; } = 3600;

    public int ForgetSeconds { get; set; } = 86400;
}
