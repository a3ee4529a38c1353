using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>A text label that abbreviates every amount of 1000 or more written into it.
/// A text that is not a number (or an already abbreviated one) is shown as written.</summary>
public sealed class TrimNumberText : TextLabel
{
    public override string Value
    {
        get => base.Value;
        set
        {
            SetShown(value);
            string shown = base.Value.Trim();
            if (!NumberText.TryParseDouble(shown, out double number) || !(number >= 1000))
            {
                return;
            }
            SetShown(Manager.Abbreviate(number));
        }
    }
}
