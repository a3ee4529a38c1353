using System.Numerics;

namespace Rondavo.Desktop.Rendering;

/// <summary>Where the 540 x 960 canvas sits in the window: scaled to fit, centred, bars around it.
/// Canvas points have their origin at the canvas centre with y up; screen points start top-left, y down.</summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Max(0.01f, MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight));
        return new Letterbox((windowWidth - CanvasWidth * scale) * 0.5f, (windowHeight - CanvasHeight * scale) * 0.5f, scale);
    }

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(OffsetX + (canvas.X + CanvasWidth * 0.5f) * Scale, OffsetY + (CanvasHeight * 0.5f - canvas.Y) * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale - CanvasWidth * 0.5f, CanvasHeight * 0.5f - (screen.Y - OffsetY) / Scale);

    public bool Contains(Vector2 screen) =>
        screen.X >= OffsetX && screen.Y >= OffsetY && screen.X < OffsetX + CanvasWidth * Scale && screen.Y < OffsetY + CanvasHeight * Scale;

    public float Width => CanvasWidth * Scale;

    public float Height => CanvasHeight * Scale;
}
