using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>A text label that abbreviates every amount of 1000 or more written into it.
/// A text that is not a number (or an already abbreviated one) is shown as written.</summary>
public sealed class TrimNumberText : TextLabel
{
    /// <summary>From here up "0.##" prints only integer digits: 15 significant ones, then zeros.</summary>
    private const double IntegerDigitsOnly = 1e15;

    private LabelCache _amount;

    public override string Value
    {
        get => base.Value;
        set => SetShown(Shown(value ?? ""));
    }

    /// <summary>
    /// Shows an amount exactly as writing it with the "0.##" pattern would, but formats it only when it differs
    /// from the amount last shown this way (the shop and the wallet set the same amounts over and over), and
    /// never prints and reads back the sixty digits of a huge amount.
    /// </summary>
    public void SetAmount(double amount)
    {
        if (_amount.Shows(this, amount))
        {
            return;
        }
        SetShown(Display(amount));
        _amount.Remember(this, amount);
    }

    /// <summary>What the label shows for <c>Value = NumberText.Pattern(amount)</c>.</summary>
    internal static string Display(double amount)
    {
        if (!(amount >= IntegerDigitsOnly) || double.IsInfinity(amount))
        {
            return Shown(NumberText.Pattern(amount));
        }
        // "0.##" would print the amount's 15 significant digits followed by zeros; the same digits in exponent
        // form read back as the same double, and that number is what gets abbreviated.
        double written = NumberText.ParseDouble(NumberText.Exponent15(amount));
        return Manager.Abbreviate(written);
    }

    /// <summary>The text shown for a written text: an amount of 1000 or more abbreviated, anything else as written.</summary>
    private static string Shown(string written)
    {
        if (!NumberText.TryParseDouble(written.Trim(), out double number) || !(number >= 1000))
        {
            return written;
        }
        return Manager.Abbreviate(number);
    }
}
