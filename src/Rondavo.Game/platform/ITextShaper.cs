namespace Rondavo.Platform;

/// <summary>Turns logical text into display order with joined letter forms.</summary>
public interface ITextShaper
{
    /// <summary>Shapes <paramref name="logical"/>; with a line length, lines are broken at words first.</summary>
    string Shape(string logical, int lineLength = 0);
}
