namespace Rondavo.Server.Settings;

/// <summary>
/// How wrong passwords are held back (see <see cref="Domain.PasswordAttempts"/>): per account (phone number) and
/// client address, the first <see cref="FreeTries"/> are free, after that each wrong try locks that address's checks
/// of the account for twice as long as the one before, from <see cref="LockSeconds"/> up to
/// <see cref="MaxLockSeconds"/>; wrong tries from all addresses but the owner's together meet the smaller
/// <see cref="AccountFreeTries"/> with the same locks. Wrong tries are forgotten after <see cref="ForgetSeconds"/>
/// without one; a right one clears its address's and trusts that address as long.
/// </summary>
public sealed class PasswordCheckSettings
{
    public int FreeTries { get; set; } = 5;

    /// <summary>Wrong tries from addresses that are not the owner's, all together, before the account's checks are
    /// locked for them (never for the owner's own devices and addresses).</summary>
    public int AccountFreeTries { get; set; } = 3;

    public int LockSeconds { get; set; } = 60;

    public int MaxLockSeconds { get; set; } = 3600;

    public int ForgetSeconds { get; set; } = 86400;
}
