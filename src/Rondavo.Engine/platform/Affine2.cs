using System.Numerics;

namespace Rondavo.Platform;

/// <summary>A 2D affine transform (rotation, scale and translation), enough for a scene tree.</summary>
public readonly record struct Affine2(float M11, float M12, float M21, float M22, float Tx, float Ty)
{
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine2 FromTrs(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        if (rotationDegrees == 0f)
        {
            // Most objects are not rotated; this skips the trigonometry of every matrix up their tree.
            return new Affine2(scale.X, 0f, 0f, scale.Y, position.X, position.Y);
        }
        float r = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Affine2(c * scale.X, s * scale.X, -s * scale.Y, c * scale.Y, position.X, position.Y);
    }

    /// <summary>Exactly the identity: applying it or its inverse gives the point back unchanged.</summary>
    public bool IsIdentity => M11 == 1f && M12 == 0f && M21 == 0f && M22 == 1f && Tx == 0f && Ty == 0f;

    /// <summary>First <paramref name="inner"/>, then this.</summary>
    public Affine2 Then(Affine2 inner) => new(
        inner.M11 * M11 + inner.M12 * M21,
        inner.M11 * M12 + inner.M12 * M22,
        inner.M21 * M11 + inner.M22 * M21,
        inner.M21 * M12 + inner.M22 * M22,
        inner.Tx * M11 + inner.Ty * M21 + Tx,
        inner.Tx * M12 + inner.Ty * M22 + Ty);

    public Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + Tx, p.X * M12 + p.Y * M22 + Ty);

    public Vector2 ApplyVector(Vector2 v) => new(v.X * M11 + v.Y * M21, v.X * M12 + v.Y * M22);

    public Affine2 Inverse()
    {
        float det = M11 * M22 - M12 * M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            return Identity;
        }
        float i11 = M22 / det, i12 = -M12 / det, i21 = -M21 / det, i22 = M11 / det;
        return new Affine2(i11, i12, i21, i22, -(Tx * i11 + Ty * i21), -(Tx * i12 + Ty * i22));
    }

    /// <summary>Length of the transformed x axis: the uniform scale for unrotated, evenly scaled objects.</summary>
    public Vector2 Scale => new(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));

    public float RotationDegrees => MathF.Atan2(M12, M11) * (180f / MathF.PI);
}
