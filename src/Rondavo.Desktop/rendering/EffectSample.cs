using System.Numerics;

namespace Rondavo.Desktop.Rendering;

/// <summary>An effect at one moment: how it changes the object (scale, alpha, offset in canvas pixels,
/// rotation in degrees) and what it adds (a flash of 0..1, the progress of a burst or -1).</summary>
public readonly record struct EffectSample(float Scale, float Alpha, Vector2 Offset, float Rotation, float Glow, float Burst)
{
    public static readonly EffectSample Identity = new(1f, 1f, Vector2.Zero, 0f, 0f, -1f);

    public bool IsIdentity => this == Identity;
}
