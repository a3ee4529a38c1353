namespace Rondavo.Server.Domain;

/// <summary>Why a gift code was not added.</summary>
public enum GiftCodeRefusal
{
    /// <summary>Not 1 to 20 of the dial pad's keys.</summary>
    BadCode,

    /// <summary>Gems or uses below 1, or a negative category.</summary>
    BadNumbers,

    /// <summary>An empty reason, or one with a line starting "---".</summary>
    BadReason,

    Exists,
}
