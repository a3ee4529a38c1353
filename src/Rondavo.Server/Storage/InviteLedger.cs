namespace Rondavo.Server.Storage;

/// <summary>Invitation rewards of one code: friends who entered it and have played since, rewards acknowledged so
/// far, and what the last status request offered, so that a repeated acknowledgement can be told from a new one.</summary>
public sealed record InviteLedger(
    string Code, int Invited, int Acknowledged, int Offered, int AckedSinceStatus, int LastAckCount)
{
    public int Waiting => Math.Max(0, Invited - Acknowledged);
}
