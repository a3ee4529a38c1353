using System.Globalization;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// A player as the console names one: by leaderboard id when the player has a leaderboard row, otherwise by the cloud
/// save account alone (a player who never opened the leaderboard). An account whose save names a leaderboard id is the
/// same player as that row, and every page of it goes by the id.
/// </summary>
public readonly record struct PlayerKey(int? PlayerId, long? AccountId)
{
    public static PlayerKey Of(int playerId) => new(playerId, null);

    public static PlayerKey OfAccount(long accountId) => new(null, accountId);

    /// <summary>"p:123" or "a:45": how the audit log names the player.</summary>
    public string Subject => PlayerId is int p
        ? "p:" + p.ToString(CultureInfo.InvariantCulture)
        : "a:" + (AccountId ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's page.</summary>
    public string Page => PlayerId is int p
        ? "/console/players/" + p.ToString(CultureInfo.InvariantCulture)
        : "/console/accounts/" + (AccountId ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>"بازیکن ۱۲۳" or "حساب ۴۵", as the audit log's details write it.</summary>
    public string Words => PlayerId is int p
        ? "بازیکن " + p.ToString(CultureInfo.InvariantCulture)
        : "حساب " + (AccountId ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a subject back ("p:123", "a:45").</summary>
    public static bool TryParse(string? subject, out PlayerKey key)
    {
        key = default;
        if (subject is { Length: > 2 } s && s[1] == ':')
        {
            if (s[0] == 'p' && int.TryParse(s.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p > 0)
            {
                key = Of(p);
                return true;
            }
            if (s[0] == 'a' && long.TryParse(s.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var a) && a > 0)
            {
                key = OfAccount(a);
                return true;
            }
        }
        return false;
    }
}
