namespace Rondavo.Platform;

/// <summary>The type a preference value was written with.</summary>
public enum PrefKind : byte
{
    Int = 1,
    Float = 2,
    Double = 3,
    String = 4,
    Bool = 5,
}
