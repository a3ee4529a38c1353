namespace Rondavo.Platform;

public enum InputContent
{
    Standard,
    /// <summary>Digits only.</summary>
    Digits,
    /// <summary>A decimal amount, possibly followed by a space and a suffix.</summary>
    Amount,
}
