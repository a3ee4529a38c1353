namespace Rondavo.Server.Domain;

/// <summary>How a counted password check ended.</summary>
public enum PasswordCheck
{
    Right,
    Wrong,

    /// <summary>Refused unchecked: too many wrong tries lately.</summary>
    Locked,
}
