namespace Rondavo.Server.Domain;

/// <summary>The result of registering a phone number and password.</summary>
public enum AccountOutcome
{
    Registered,
    AlreadyRegistered,
    PhoneTaken,
}
