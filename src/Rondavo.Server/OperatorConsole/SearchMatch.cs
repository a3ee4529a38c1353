namespace Rondavo.Server.OperatorConsole;

/// <summary>What a search query was taken as.</summary>
public enum SearchMatch
{
    Id,
    Name,

    /// <summary>The name in a cloud save.</summary>
    SaveName,
    Phone,
    Device,
    InviteCode,
}
