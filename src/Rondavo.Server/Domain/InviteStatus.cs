namespace Rondavo.Server.Domain;

/// <summary>Invitation rewards of a code: received (acknowledged) so far and waiting to be claimed.</summary>
public sealed record InviteStatus(int Received, int Waiting);
