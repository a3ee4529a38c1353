using Rondavo.Server.Storage;
using Rondavo.Server.Web;

namespace Rondavo.Server.Domain;

/// <summary>
/// Cloud saves. A device is known by its unique identifier and owns an account, which holds the save;
/// a registered phone number and password let the player bring that account to another device. Every
/// request that tries a password (a check, or a new password to hash) counts against the per-address limit
/// (<see cref="SensitiveLimits"/>), and every check against the account's locks (<see cref="PasswordAttempts"/>).
/// </summary>
public sealed class CloudSaveService(
    IGameStore store, ServerClock clock, PasswordAttempts attempts, PasswordVerifier verifier, SensitiveLimits limits,
    Metrics.ServerMetrics? metrics = null)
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
    /// password; a wrong one saves nothing. A phone the server does not know is ignored.
    /// <paramref name="playerId"/> is the leaderboard id the save holds, <paramref name="address"/> where the save
    /// came from, kept as where the device was last seen.
    /// </summary>
    public async Task<SaveOutcome> SaveAsync(
        string? phone, string? password, string deviceId, string save, int? playerId, string address, CancellationToken ct)
    {
        long? moveTo = null;
        if (phone is not null && await store.FindAccountByPhoneAsync(phone, ct) is { } owner)
        {
            var device = await store.FindDeviceAsync(deviceId, ct);
            if (device?.AccountId != owner.Id)
            {
                if (password is null)
                {
                    return SaveOutcome.NotSaved;
                }
                if (!await limits.AllowAsync(address, ct))
                {
                    return SaveOutcome.TooMany;
                }
                var ownerSide = await store.IsAccountAddressAsync(owner.Id, address, ct);
                if (await CheckAsync(owner, password, address, ownerSide, ct) != PasswordCheck.Right)
                {
                    return SaveOutcome.NotSaved;
                }
                moveTo = owner.Id;
            }
        }
        await store.SaveGameAsync(deviceId, moveTo, save, playerId, address, clock.NowMs, ct);
        metrics?.CloudSaveStored(System.Text.Encoding.UTF8.GetByteCount(save));
        return SaveOutcome.Saved;
    }

    /// <summary>Registers a phone number and password for the device's account.</summary>
    public async Task<AccountOutcome> RegisterAsync(
        string phone, string password, PlayerProfile profile, string deviceId, string address, CancellationToken ct)
    {
        // A new password costs a PBKDF2 run like a check does.
        if (!await limits.AllowAsync(address, ct))
        {
            return AccountOutcome.TooMany;
        }
        if (await store.FindAccountByPhoneAsync(phone, ct) is { } owner)
        {
            var device = await store.FindDeviceAsync(deviceId, ct);
            if (device?.AccountId != owner.Id)
            {
                return AccountOutcome.PhoneTaken;
            }
            switch (await CheckAsync(owner, password, address, ownerSide: true, ct))
            {
                case PasswordCheck.Right:
                    await store.UpdateProfileAsync(owner.Id, profile, ct);
                    return AccountOutcome.AlreadyRegistered;
                case PasswordCheck.Locked:
                    return AccountOutcome.Locked;
                default:
                    return AccountOutcome.PhoneTaken;
            }
        }
        var registered = await store.RegisterPhoneAsync(deviceId, phone, PasswordHasher.Hash(password), profile, clock.NowMs, ct);
        if (registered)
        {
            metrics?.AccountRegistered();
        }
        // Not registered: the phone was taken meanwhile, or this device's account has another number.
        return registered ? AccountOutcome.Registered : AccountOutcome.PhoneTaken;
    }

    /// <summary>The save of the account with this phone and password, with the password put back into it. Tries of a
    /// number no account has are counted and locked like any other, so that the replies tell nothing about which
    /// numbers are registered.</summary>
    public async Task<Retrieval> RetrieveAsync(string phone, string password, string address, CancellationToken ct)
    {
        if (!await limits.AllowAsync(address, ct))
        {
            return new Retrieval(RetrievalOutcome.TooMany, null);
        }
        var owner = await store.FindAccountByPhoneAsync(phone, ct);
        var ownerSide = owner is not null && await store.IsAccountAddressAsync(owner.Id, address, ct);
        var check = owner is null
            ? await attempts.CheckAsync(new PasswordTry(AttemptKey(phone), address, false), () => false, ct)
            : await CheckAsync(owner, password, address, ownerSide, ct);
        return check switch
        {
            PasswordCheck.Locked => new Retrieval(RetrievalOutcome.Locked, null),
            PasswordCheck.Wrong => new Retrieval(RetrievalOutcome.WrongCredentials, null),
            _ when owner!.SaveJson is null => new Retrieval(RetrievalOutcome.NoSave, null),
            _ => new Retrieval(RetrievalOutcome.Found, SaveDocument.WithPassword(owner.SaveJson, password)),
        };
    }

    /// <summary>The key under which an account's password checks are counted.</summary>
    public static string AttemptKey(string phone) => "phone:" + phone;

    private Task<PasswordCheck> CheckAsync(AccountRecord owner, string password, string address, bool ownerSide, CancellationToken ct) =>
        attempts.CheckAsync(new PasswordTry(AttemptKey(owner.Phone!), address, ownerSide),
            () => verifier.Verify(owner.Id, password, owner.PassHash), ct);
}
