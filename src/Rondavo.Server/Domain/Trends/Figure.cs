namespace Rondavo.Server.Domain.Trends;

/// <summary>The daily figures, by the names they are kept under.</summary>
public static class Figure
{
    /// <summary>Players registered on the leaderboard.</summary>
    public const string NewPlayers = "new";

    /// <summary>Distinct players seen in a cloud save or a leaderboard registration or update.</summary>
    public const string Active = "active";

    /// <summary>Cloud saves stored.</summary>
    public const string Saves = "saves";

    /// <summary>Gift codes redeemed.</summary>
    public const string Redemptions = "gifts";

    /// <summary>Distinct client addresses that asked the server's time (the request carries nothing else).</summary>
    public const string TimeAddresses = "time";

    public static readonly IReadOnlyList<string> All = [NewPlayers, Active, Saves, Redemptions, TimeAddresses];
}
