namespace Rondavo.Content;

/// <summary>A range of levels below the best car: from <see cref="min"/> (inclusive) to <see cref="max"/> (exclusive).</summary>
public sealed record RangeLevel(int min, int max);
