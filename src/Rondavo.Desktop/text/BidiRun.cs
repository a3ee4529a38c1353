namespace Rondavo.Desktop.Text;

/// <summary>Characters [Start, Start + Length) of a line at one embedding level.</summary>
internal readonly record struct BidiRun(int Start, int Length, int Level)
{
    public bool RightToLeft => Level % 2 == 1;
}
