using Raylib_cs;

namespace Rondavo.Desktop.Rendering;

/// <summary>The clips of a frame: the canvas, then nested scroll views clipped to the overlap of their viewports,
/// each set on the frame's drawing calls as it comes into force.</summary>
internal sealed class ClipStack(DrawList list)
{
    private readonly Stack<Rectangle> _clips = new();

    public int Count => _clips.Count;

    /// <summary>The clip in force, if any.</summary>
    public Rectangle? Current => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>The viewport of the scroll view being drawn, if any: the first clip is the canvas itself.</summary>
    public Rectangle? Viewport => _clips.Count > 1 ? _clips.Peek() : null;

    public void Push(Rectangle rect)
    {
        if (_clips.Count > 0)
        {
            rect = Intersect(rect, _clips.Peek());
        }
        _clips.Push(rect);
        list.SetClip(PixelRect.Clip(rect));
    }

    public void Pop()
    {
        _clips.Pop();
        list.SetClip(_clips.Count > 0 ? PixelRect.Clip(_clips.Peek()) : null);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
