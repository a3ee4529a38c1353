namespace Rondavo.Platform;

/// <summary>The pointer's look over what it rests on.</summary>
public enum PointerCursor
{
    Arrow,
    /// <summary>Over something a press acts on: a button, a car, a box.</summary>
    Hand,
    /// <summary>Over a field that takes typing.</summary>
    Text,
}
