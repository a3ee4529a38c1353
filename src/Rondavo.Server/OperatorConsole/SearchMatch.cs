namespace Rondavo.Server.OperatorConsole;

/// <summary>What a search query was taken as.</summary>
public enum SearchMatch
{
    Id,
    Name,
    Phone,
    Device,
    InviteCode,
}
