using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Rondavo.Server.Domain;
using Rondavo.Server.Storage;
using Rondavo.Server.Web;

namespace Rondavo.Server.Endpoints;

/// <summary>
/// storage.php: the cloud save and invitation operations, told apart by the query "f". The game reads the
/// status characters: "1"/"0" account check, "2" not saved, "4" phone taken or wrong phone/password, "5" too many
/// wrong passwords lately (try again later), "1" friend's code accepted, "3" wrong code.
/// </summary>
public static class StorageEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost(ServerPaths.Storage, Handle);

    public static Task<Results<TextReply, ErrorReply>> Handle(
        [FromQuery] string? f, IFormCollection form, CloudSaveService saves, InvitationService invitations,
        UploadLimits uploads, SensitiveLimits sensitive, HttpContext context, CancellationToken ct) => f switch
        {
            "checkAccount" => CheckAccount(form, saves, ct),
            "setData" => SetData(form, saves, uploads, sensitive, ClientAddress.Of(context), ct),
            "updateInfo" => UpdateInfo(form, saves, sensitive, ClientAddress.Of(context), ct),
            "loadDataRetrive" => LoadDataRetrive(form, saves, sensitive, ClientAddress.Of(context), ct),
            "getInvitedCodeNew" => GetInvitedCode(form, invitations, ct),
            "setInvitedCode" => SetInvitedCode(form, invitations, ct),
            "getCountInvitedStatus" => GetCountInvitedStatus(form, invitations, ct),
            "changeInvitedStatus" => ChangeInvitedStatus(form, invitations, ct),
            _ => Task.FromResult<Results<TextReply, ErrorReply>>(ErrorReply.BadRequest("unknown operation")),
        };

    /// <summary>Reply: the save followed by "1", or "0" alone when the device has none.</summary>
    public static async Task<Results<TextReply, ErrorReply>> CheckAccount(
        IFormCollection form, CloudSaveService saves, CancellationToken ct)
    {
        if (!Inputs.TryDeviceId(form.Field("deviceUniqueIdentifier"), out var deviceId))
        {
            return BadDevice;
        }
        var save = await saves.FindSaveAsync(deviceId, ct);
        return new TextReply(save is null ? "0" : save + "1");
    }

    /// <summary>Reply: "1" saved, "2" not saved (the phone is another account's and the password does not open it,
    /// or that account's password checks are locked after wrong tries); 429 past the device's upload limit or the
    /// address's limit of password tries. (The game takes any reply but "2" for saved, so a lock stays "2".)</summary>
    public static async Task<Results<TextReply, ErrorReply>> SetData(
        IFormCollection form, CloudSaveService saves, UploadLimits uploads, SensitiveLimits sensitive, string address,
        CancellationToken ct)
    {
        if (!TryOptionalCredentials(form, out var phone, out var password))
        {
            return ErrorReply.BadRequest("phone or pass is malformed");
        }
        if (!Inputs.TryDeviceId(form.Field("deviceUniqueIdentifier"), out var deviceId))
        {
            return BadDevice;
        }
        if (form.Field("gameData") is not { } gameData || !SaveDocument.TryPrepareForStorage(gameData, out var save, out var playerId))
        {
            return ErrorReply.BadRequest("gameData is not a save record");
        }
        if (!await uploads.AllowAsync(deviceId, ct))
        {
            return ErrorReply.TooMany("too many uploads from this device");
        }
        return await saves.SaveAsync(phone, password, deviceId, save, playerId, address, ct) switch
        {
            SaveOutcome.Saved => new TextReply("1"),
            SaveOutcome.TooMany => TooManyTries(sensitive),
            _ => new TextReply("2"),
        };
    }

    /// <summary>Reply: "1" registered, "0" registered before with this password, "4" the phone is another account's,
    /// "5" this device's password checks of the account are locked after wrong tries; 429 past the address's limit.</summary>
    public static async Task<Results<TextReply, ErrorReply>> UpdateInfo(
        IFormCollection form, CloudSaveService saves, SensitiveLimits sensitive, string address, CancellationToken ct)
    {
        if (!Inputs.TryPhone(form.Field("phone"), out var phone) || !Inputs.TryPassword(form.Field("pass"), out var password))
        {
            return ErrorReply.BadRequest($"phone must have 11 to 15 digits, pass {Inputs.MinPasswordLength} to {Inputs.MaxPasswordLength} characters");
        }
        if (!Inputs.TryInt(form.Field("gender"), out var gender) || !Inputs.TryInt(form.Field("age"), out var age)
            || !Inputs.TryInt(form.Field("province"), out var province))
        {
            return ErrorReply.BadRequest("gender, age and province must be integers");
        }
        if (!Inputs.TryDeviceId(form.Field("deviceUniqueIdentifier"), out var deviceId))
        {
            return BadDevice;
        }
        return await saves.RegisterAsync(phone, password, new PlayerProfile(gender, age, province), deviceId, address, ct) switch
        {
            AccountOutcome.Registered => new TextReply("1"),
            AccountOutcome.AlreadyRegistered => new TextReply("0"),
            AccountOutcome.Locked => new TextReply(LockedReply),
            AccountOutcome.TooMany => TooManyTries(sensitive),
            _ => new TextReply("4"),
        };
    }

    /// <summary>Reply: the account's save (with the password given), "4" for a wrong phone or password, "5" while the
    /// account's password checks are locked for this address after wrong tries; 429 past the address's limit.</summary>
    public static async Task<Results<TextReply, ErrorReply>> LoadDataRetrive(
        IFormCollection form, CloudSaveService saves, SensitiveLimits sensitive, string address, CancellationToken ct)
    {
        if (form.Field("phone") is not { } rawPhone || form.Field("pass") is not { } rawPassword)
        {
            return ErrorReply.BadRequest("phone and pass are required");
        }
        // A malformed phone or password matches no account: the same answer as a wrong one.
        if (!Inputs.TryPhone(rawPhone, out var phone) || !Inputs.TryPassword(rawPassword, out var password))
        {
            return new TextReply("4");
        }
        var found = await saves.RetrieveAsync(phone, password, address, ct);
        return found.Outcome switch
        {
            RetrievalOutcome.Found => new TextReply(found.Save!),
            RetrievalOutcome.NoSave => ErrorReply.NotFound("the account has no saved progress"),
            RetrievalOutcome.Locked => new TextReply(LockedReply),
            RetrievalOutcome.TooMany => TooManyTries(sensitive),
            _ => new TextReply("4"),
        };
    }

    /// <summary>Reply: the device's ten-digit invitation code.</summary>
    public static async Task<Results<TextReply, ErrorReply>> GetInvitedCode(
        IFormCollection form, InvitationService invitations, CancellationToken ct) =>
        Inputs.TryDeviceId(form.Field("uniqcode"), out var deviceId)
            ? new TextReply(await invitations.CodeForAsync(deviceId, ct))
            : BadDevice;

    /// <summary>Reply: "1" accepted, "3" no such code or the device's own, "2" the device entered a code before.</summary>
    public static async Task<Results<TextReply, ErrorReply>> SetInvitedCode(
        IFormCollection form, InvitationService invitations, CancellationToken ct)
    {
        if (!Inputs.TryDeviceId(form.Field("uniqcode"), out var deviceId))
        {
            return BadDevice;
        }
        if (form.Field("invitedCode") is not { } rawCode)
        {
            return ErrorReply.BadRequest("invitedCode is required");
        }
        if (!Inputs.TryInviteCode(rawCode, out var code))
        {
            return new TextReply("3");
        }
        return new TextReply(await invitations.EnterFriendCodeAsync(deviceId, code, ct) switch
        {
            FriendCodeOutcome.Accepted => "1",
            FriendCodeOutcome.AlreadyEntered => "2",
            _ => "3",
        });
    }

    /// <summary>Reply: {"countRewardReceived":{"count1":"2"},"countRewardNotReceived":{"count1":"3"}}, to the device
    /// that owns the code (or another device on its account) only: any other device, and an unknown code, get 404.</summary>
    public static async Task<Results<TextReply, ErrorReply>> GetCountInvitedStatus(
        IFormCollection form, InvitationService invitations, CancellationToken ct)
    {
        if (!Inputs.TryInviteCode(form.Field("inviteCode"), out var code))
        {
            return ErrorReply.BadRequest("inviteCode must be ten digits");
        }
        if (!Inputs.TryDeviceId(form.Field("uniqcode"), out var deviceId)
            || await invitations.StatusAsync(code, deviceId, ct) is not { } status)
        {
            return UnknownCode;
        }
        return new TextReply(
            $$$"""{"countRewardReceived":{"count1":"{{{status.Received}}}"},"countRewardNotReceived":{"count1":"{{{status.Waiting}}}"}}""");
    }

    /// <summary>Reply: the acknowledged count, echoed; 404 to any device but the code's own, as for an unknown code.</summary>
    public static async Task<Results<TextReply, ErrorReply>> ChangeInvitedStatus(
        IFormCollection form, InvitationService invitations, CancellationToken ct)
    {
        if (!Inputs.TryInviteCode(form.Field("inviteCode"), out var code))
        {
            return ErrorReply.BadRequest("inviteCode must be ten digits");
        }
        if (!Inputs.TryInt(form.Field("count"), out var count) || count is < 1 or > 100_000)
        {
            return ErrorReply.BadRequest("count must be a positive integer");
        }
        return Inputs.TryDeviceId(form.Field("uniqcode"), out var deviceId) && await invitations.AcknowledgeAsync(code, deviceId, count, ct)
            ? new TextReply(count.ToString(CultureInfo.InvariantCulture))
            : UnknownCode;
    }

    /// <summary>The game shows "too many tries, try again later" for it.</summary>
    public const string LockedReply = "5";

    // The same for a code that does not exist and for one of another device, so codes cannot be found by trying.
    private static ErrorReply UnknownCode => ErrorReply.NotFound("unknown invitation code");

    private static ErrorReply TooManyTries(SensitiveLimits sensitive) =>
        ErrorReply.TooMany("too many password tries from this address", sensitive.Window);

    private static ErrorReply BadDevice =>
        ErrorReply.BadRequest($"the device identifier must be 1 to {Inputs.MaxDeviceIdLength} printable characters");

    /// <summary>The phone and password of a save: both may be empty (no account registered yet).</summary>
    private static bool TryOptionalCredentials(IFormCollection form, out string? phone, out string? password)
    {
        phone = password = null;
        var rawPhone = form.Field("phone");
        var rawPassword = form.Field("pass");
        if (!string.IsNullOrEmpty(rawPhone))
        {
            if (!Inputs.TryPhone(rawPhone, out var p))
            {
                return false;
            }
            phone = p;
        }
        if (!string.IsNullOrEmpty(rawPassword))
        {
            if (!Inputs.TryPassword(rawPassword, out var pw))
            {
                return false;
            }
            password = pw;
        }
        return true;
    }
}
