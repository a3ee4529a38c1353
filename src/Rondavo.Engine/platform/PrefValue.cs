/*
 * Holds numbers and flags in Bits and text in Text, so record equality compares floats by bit
 * pattern and even NaN equals itself.
 */
namespace Rondavo.Platform;

/// <summary>One stored preference: its type and its value.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Bits, string? Text)
{
    public static PrefValue OfInt(int v) => new(PrefKind.Int, v, null);

    /// <summary>
    /// Stores the bit pattern, since a numeric cast would turn 1.5 into 1.
    /// </summary>
    public static PrefValue OfFloat(float v) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(v), null);

    public static PrefValue OfDouble(double v) => new(PrefKind.Double, BitConverter.DoubleToInt64Bits(v), null);

    public static PrefValue OfString(string v) => new(PrefKind.String, 0, v);

    public static PrefValue OfBool(bool v) => new(PrefKind.Bool, v ? 1 : 0, null);

    /// <summary>
    /// The As properties do not check Kind; PreferenceStore's readers do so first.
    /// </summary>
    public int AsInt => (int)Bits;

    public float AsFloat => BitConverter.Int32BitsToSingle((int)Bits);

    public double AsDouble => BitConverter.Int64BitsToDouble(Bits);

    public bool AsBool => Bits != 0;

    public string AsString => Text ?? "";
}
