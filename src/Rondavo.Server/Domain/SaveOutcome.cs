namespace Rondavo.Server.Domain;

/// <summary>The result of a cloud upload.</summary>
public enum SaveOutcome
{
    Saved,

    /// <summary>The phone is another account's and the password did not open it (wrong, or its checks locked).</summary>
    NotSaved,

    /// <summary>Past the per-address limit of password tries.</summary>
    TooMany,
}
