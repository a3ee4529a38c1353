namespace Rondavo.Server.Storage;

/// <summary>How the console lists players.</summary>
public enum PlayerSort
{
    /// <summary>The latest to appear first (by leaderboard registration or first save, whichever came first).</summary>
    Newest,

    /// <summary>The latest to be seen first (by leaderboard update or save, whichever came last).</summary>
    LastSeen,

    /// <summary>The most lifetime coins first (the leaderboard's own order; a save's coins for a player not on it).</summary>
    Coins,
}
