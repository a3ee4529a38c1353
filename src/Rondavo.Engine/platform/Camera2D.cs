using System.Numerics;

namespace Rondavo.Platform;

/// <summary>Maps world units to canvas pixels. The canvas is <see cref="CanvasSize"/> logical pixels with its
/// origin at the centre and y up; the camera's centre sits at the canvas centre.</summary>
public sealed class Camera2D
{
    public static readonly Vector2 CanvasSize = new(540f, 960f);

    public float PixelsPerUnit { get; set; } = 90f;

    public Vector2 Centre { get; set; }

    public Vector2 WorldToCanvas(Vector2 world) => (world - Centre) * PixelsPerUnit;

    public Vector2 CanvasToWorld(Vector2 canvas) => canvas / PixelsPerUnit + Centre;

    public Vector2 ViewSize => CanvasSize / PixelsPerUnit;
}
