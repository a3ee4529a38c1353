namespace Rondavo.Core;

/// <summary>Names of the action times (stored as name + "_time").</summary>
public static class ActionNames
{
    public const string SpeedX2 = "speed_x2";
    public const string Speed2xFor150s = "speed_2x_for_150s";
    public const string Earning5xFor1m = "earning_5x_for_1m";
    public const string Earning5xFor1mSpecial = "earning_5x_for_1m_special";
    public const string OfflineEarning = "offline_earning";

    /// <summary>The last moment the game was known to be playing (written with every write of the store).</summary>
    public const string LastPlaying = "last_playing";
    public const string HelpBuyCar = "helpBuyCar";
    public const string HelpRunCar = "helpRunCar";
    public const string UpdateRank = "updateRank";
}
