namespace Rondavo.Online;

/// <summary>The game server's paths, below its base address (<see cref="Platform.GameSettings.ServerBaseUrl"/>).
/// The cloud-save and invitation operations share one script and are told apart by their query.</summary>
public static class ServerPaths
{
    public const string Time = "/zentrova/Time.php";

    public const string InsertUser = "/zentrova/Rondavo/insertUser.php";
    public const string UpdateUser = "/zentrova/Rondavo/updateUser.php";
    public const string RankUser = "/zentrova/Rondavo/rankUser.php";

    public const string Storage = "/zentrova/Rondavo/storage.php";

    // Cloud save.
    public const string CheckAccount = Storage + "?f=checkAccount";
    public const string SetData = Storage + "?f=setData";
    public const string UpdateInfo = Storage + "?f=updateInfo";
    public const string LoadDataRetrive = Storage + "?f=loadDataRetrive";

    // Invitations.
    public const string GetInvitedCodeNew = Storage + "?f=getInvitedCodeNew";
    public const string SetInvitedCode = Storage + "?f=setInvitedCode";
    public const string GetCountInvitedStatus = Storage + "?f=getCountInvitedStatus";
    public const string ChangeInvitedStatus = Storage + "?f=changeInvitedStatus";

    // Store page and feedback.
    public const string GetInfo = "/zentrova/Rondavo/getinfo.php";
    public const string InsertComment = "/zentrova/Rondavo/insertComment.php";
}
