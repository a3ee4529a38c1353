using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>
/// Remembers the number a label's text was last made from, so that a refresh that writes the same number
/// again (the shop's list, once a second) skips formatting it. A label written by anyone else meanwhile no
/// longer shows the remembered text, and is written again.
/// </summary>
public struct LabelCache
{
    private long _bits;
    private string? _shown;

    /// <summary>True when <paramref name="label"/> still shows what was made from <paramref name="number"/>.</summary>
    public readonly bool Shows(TextLabel label, double number) =>
        BitConverter.DoubleToInt64Bits(number) == _bits && ReferenceEquals(_shown, label.Value);

    public void Remember(TextLabel label, double number)
    {
        _bits = BitConverter.DoubleToInt64Bits(number);
        _shown = label.Value;
    }
}
