namespace Rondavo.Server.Domain;

public enum FriendCodeOutcome
{
    Accepted,
    /// <summary>No such code, or the device's own.</summary>
    WrongCode,
    /// <summary>The device entered a friend's code before.</summary>
    AlreadyEntered,
}
