namespace Rondavo.Platform;

/// <summary>Modifier keys held with a key.</summary>
[Flags]
public enum KeyMods
{
    None = 0,
    Shift = 1,
    Ctrl = 2,
    Alt = 4,
}
