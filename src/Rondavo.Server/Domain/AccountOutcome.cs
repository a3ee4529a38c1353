namespace Rondavo.Server.Domain;

/// <summary>The result of registering a phone number and password.</summary>
public enum AccountOutcome
{
    Registered,
    AlreadyRegistered,
    PhoneTaken,

    /// <summary>The account's password checks are locked after wrong tries.</summary>
    Locked,

    /// <summary>Past the per-address limit of password tries.</summary>
    TooMany,
}
