namespace Rondavo.Content;

/// <summary>One boost ladder of the lot: step s asks for three cars of <see cref="level"/>[s] and gives
/// <see cref="values"/>[s] (a multiplier, or a fraction for the exchange ladder).</summary>
public sealed class TycoonLadder(int[] level, float[] values)
{
    public const int Steps = 20;

    public int[] level { get; } = level;

    public float[] values { get; } = values;
}
