using System.Globalization;

namespace Rondavo.Bench;

/// <summary>The options after a benchmark's name: "--runs 5", "--minutes 10".</summary>
public sealed class BenchArgs(IReadOnlyList<string> words)
{
    public static readonly BenchArgs None = new([]);

    public IReadOnlyList<string> Words { get; } = words;

    /// <summary>The number after <paramref name="name"/>, or <paramref name="fallback"/> when it is not given.</summary>
    public double Number(string name, double fallback)
    {
        for (int i = 0; i < Words.Count - 1; i++)
        {
            if (Words[i] == name)
            {
                return double.TryParse(Words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0
                    ? v
                    : throw new ArgumentException($"{name} takes a positive number, not '{Words[i + 1]}'");
            }
        }
        return fallback;
    }

    public int Count(string name, int fallback) => (int)Math.Round(Number(name, fallback));

    /// <summary>The word after <paramref name="name"/> ("--game DIR"), or null when it is not given.</summary>
    public string? Text(string name)
    {
        for (int i = 0; i < Words.Count; i++)
        {
            if (Words[i] == name)
            {
                return i + 1 < Words.Count && !Words[i + 1].StartsWith("--", StringComparison.Ordinal)
                    ? Words[i + 1]
                    : throw new ArgumentException($"{name} needs a value");
            }
        }
        return null;
    }
}
