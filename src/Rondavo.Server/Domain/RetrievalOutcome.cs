namespace Rondavo.Server.Domain;

public enum RetrievalOutcome
{
    Found,
    WrongCredentials,
    NoSave,

    /// <summary>The account's password checks are locked after wrong tries.</summary>
    Locked,

    /// <summary>Past the per-address limit of password tries.</summary>
    TooMany,
}
