using Rondavo.Online;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The cloud save: account check, uploads, registration and recovery.</summary>
    public InternetStorageSpace internetStorageSpace = null!;

    /// <summary>The leaderboard.</summary>
    public UsersScripts usersScripts = null!;

    /// <summary>A new player (the server holds no progress for this device) is offered to enter a friend's
    /// invitation code.</summary>
    public void ShowInvitePanel() => OpenFriendCodePanel();

    /// <summary>The invitations' friend-code panel.</summary>
    partial void OpenFriendCodePanel();

    partial void SaveData(bool showMessages)
    {
        // Uploads can be asked for while the scene is still being put together.
        if (internetStorageSpace != null)
        {
            internetStorageSpace.SaveData(showMessages ? 1 : 0);
        }
    }
}
