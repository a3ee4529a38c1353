namespace Rondavo.Server.Endpoints;

/// <summary>The paths the game requests, below its server base address.</summary>
public static class ServerPaths
{
    public const string Time = "/zentrova/Time.php";
    public const string InsertUser = "/zentrova/Rondavo/insertUser.php";
    public const string UpdateUser = "/zentrova/Rondavo/updateUser.php";
    public const string RankUser = "/zentrova/Rondavo/rankUser.php";
    public const string Storage = "/zentrova/Rondavo/storage.php";
    public const string GetInfo = "/zentrova/Rondavo/getinfo.php";
    public const string InsertComment = "/zentrova/Rondavo/insertComment.php";

    /// <summary>The gift-code service; the game's gift-code address setting points here.</summary>
    public const string Gift = "/zentrova/Rondavo/gift.php";
}
