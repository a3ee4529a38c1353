using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>
/// Cloud saves. A device is known by its unique identifier and owns an account, which holds the save;
/// a registered phone number and password let the player bring that account to another device. Every
/// password check of an account is counted per phone number (<see cref="PasswordAttempts"/>).
/// </summary>
public sealed class CloudSaveService(IGameStore store, ServerClock clock, PasswordAttempts attempts)
{
    /// <summary>The save of the device's account, or null when there is none.</summary>
    public async Task<string?> FindSaveAsync(string deviceId, CancellationToken ct)
    {
        var device = await store.FindDeviceAsync(deviceId, ct);
        return device?.AccountId is long account ? (await store.FindAccountAsync(account, ct))?.SaveJson : null;
    }

    /// <summary>
    /// Stores a prepared save (see <see cref="SaveDocument"/>). The device's identifier is enough to save to
    /// its own account. A phone of another account moves the device to that account only with its
    /// password; a wrong one saves nothing (false). A phone the server does not know is ignored.
    /// <paramref name="playerId"/> is the leaderboard id the save holds, <paramref name="address"/> where the save
    /// came from, kept as where the device was last seen.
    /// </summary>
    public async Task<bool> SaveAsync(
        string? phone, string? password, string deviceId, string save, int? playerId, string? address, CancellationToken ct)
    {
        long? moveTo = null;
        if (phone is not null && await store.FindAccountByPhoneAsync(phone, ct) is { } owner)
        {
            var device = await store.FindDeviceAsync(deviceId, ct);
            if (device?.AccountId != owner.Id)
            {
                if (password is null || await CheckAsync(owner, password, ct) != PasswordCheck.Right)
                {
                    return false;
                }
                moveTo = owner.Id;
            }
        }
        await store.SaveGameAsync(deviceId, moveTo, save, playerId, address, clock.NowMs, ct);
        return true;
    }

    /// <summary>Registers a phone number and password for the device's account.</summary>
    public async Task<AccountOutcome> RegisterAsync(
        string phone, string password, PlayerProfile profile, string deviceId, CancellationToken ct)
    {
        if (await store.FindAccountByPhoneAsync(phone, ct) is { } owner)
        {
            var device = await store.FindDeviceAsync(deviceId, ct);
            if (device?.AccountId == owner.Id && await CheckAsync(owner, password, ct) == PasswordCheck.Right)
            {
                await store.UpdateProfileAsync(owner.Id, profile, ct);
                return AccountOutcome.AlreadyRegistered;
            }
            return AccountOutcome.PhoneTaken;
        }
        var registered = await store.RegisterPhoneAsync(deviceId, phone, PasswordHasher.Hash(password), profile, clock.NowMs, ct);
        // Not registered: the phone was taken meanwhile, or this device's account has another number.
        return registered ? AccountOutcome.Registered : AccountOutcome.PhoneTaken;
    }

    /// <summary>The save of the account with this phone and password, with the password put back into it.</summary>
    public async Task<Retrieval> RetrieveAsync(string phone, string password, CancellationToken ct)
    {
        var owner = await store.FindAccountByPhoneAsync(phone, ct);
        if (owner is null || await CheckAsync(owner, password, ct) != PasswordCheck.Right)
        {
            return new Retrieval(RetrievalOutcome.WrongCredentials, null);
        }
        return owner.SaveJson is null
            ? new Retrieval(RetrievalOutcome.NoSave, null)
            : new Retrieval(RetrievalOutcome.Found, SaveDocument.WithPassword(owner.SaveJson, password));
    }

    /// <summary>The key under which an account's password checks are counted.</summary>
    public static string AttemptKey(string phone) => "phone:" + phone;

    private Task<PasswordCheck> CheckAsync(AccountRecord owner, string password, CancellationToken ct) =>
        attempts.CheckAsync(AttemptKey(owner.Phone!), () => PasswordHasher.Verify(password, owner.PassHash), ct);
}
