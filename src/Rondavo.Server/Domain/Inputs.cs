using System.Globalization;

namespace Rondavo.Server.Domain;

/// <summary>Checks of the request fields the game sends; each gives the value in the form the server keeps.</summary>
public static class Inputs
{
    public const int MaxDeviceIdLength = 128;
    public const int MinPasswordLength = 4;
    public const int MaxPasswordLength = 64;
    public const int MaxGiftCodeLength = 20;

    public static bool TryDeviceId(string? raw, out string deviceId)
    {
        deviceId = raw?.Trim() ?? "";
        return deviceId.Length is > 0 and <= MaxDeviceIdLength && !InputText.HasControlCharacters(deviceId);
    }

    /// <summary>A phone number of 11 to 15 digits in any script, spaces and dashes ignored, an optional leading +.</summary>
    public static bool TryPhone(string? raw, out string phone)
    {
        phone = "";
        if (raw is null)
        {
            return false;
        }
        var compact = InputText.AsciiDigits(new string(raw.Where(c => !char.IsWhiteSpace(c) && c != '-').ToArray()));
        var digits = compact.StartsWith('+') ? compact[1..] : compact;
        if (digits.Length is < 11 or > 15 || !digits.All(char.IsAsciiDigit))
        {
            return false;
        }
        phone = compact;
        return true;
    }

    public static bool TryPassword(string? raw, out string password)
    {
        password = raw ?? "";
        return password.Length is >= MinPasswordLength and <= MaxPasswordLength && !InputText.HasControlCharacters(password);
    }

    /// <summary>The most coins the game can hold: a thousand times the amount its last suffix stands for (1e117).</summary>
    public static readonly double MaxCoin = Math.Pow(1000, 39);

    /// <summary>A lifetime coin total as the game writes it: invariant decimal or exponent form, from 0 up to what
    /// the game can reach (<see cref="MaxCoin"/>).</summary>
    public static bool TryCoin(string? raw, out double coin) =>
        double.TryParse(raw?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out coin)
        && double.IsFinite(coin) && coin >= 0 && coin <= MaxCoin;

    public static bool TryInt(string? raw, out int value) =>
        int.TryParse(raw?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>An invitation code: ten digits.</summary>
    public static bool TryInviteCode(string? raw, out string code)
    {
        code = InputText.AsciiDigits(raw?.Trim() ?? "");
        return code.Length == 10 && code.All(char.IsAsciiDigit);
    }

    /// <summary>A gift code as dialled on the game's pad: digits (of any script), "*" and "#".</summary>
    public static bool TryGiftCode(string? raw, out string code)
    {
        code = InputText.AsciiDigits(new string((raw ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray()));
        return code.Length is > 0 and <= MaxGiftCodeLength && code.All(c => char.IsAsciiDigit(c) || c is '*' or '#');
    }
}
