using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// The drawing calls of one frame, in order, each with the screen rectangle it can touch. The scene renderer
/// writes into it instead of drawing; <see cref="FrameCache"/> then draws only what changed, or
/// <see cref="DrawAll"/> draws everything at once where the frame goes straight to a target.
/// </summary>
internal sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[1024];
    private PixelRect[] _bounds = new PixelRect[1024];
    private int _count;
    private BlendMode _blend = BlendMode.Alpha;
    private PixelRect? _clip;

    public int Count => _count;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    public ReadOnlySpan<PixelRect> Bounds => _bounds.AsSpan(0, _count);

    public void Clear()
    {
        _count = 0;
        _blend = BlendMode.Alpha;
        _clip = null;
    }

    // State.

    public void BeginBlend(BlendMode mode) => _blend = mode;

    public void EndBlend() => _blend = BlendMode.Alpha;

    /// <summary>Clips what follows to a rectangle of the screen (whole pixels, as the scissor test takes it), or to nothing when null.</summary>
    public void SetClip(PixelRect? clip) => _clip = clip;

    // Calls.

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor colour)
    {
        if (colour.A == 0 && _blend == BlendMode.Alpha)
        {
            return;
        }
        var c = New(DrawKind.Texture);
        c.SetTexture(texture);
        (c.SX, c.SY, c.SW, c.SH) = (source.X, source.Y, source.Width, source.Height);
        (c.DX, c.DY, c.DW, c.DH) = (dest.X, dest.Y, dest.Width, dest.Height);
        (c.OX, c.OY, c.Rotation) = (origin.X, origin.Y, rotation);
        c.Colour = DrawCommand.Pack(colour);
        Add(ref c, QuadBounds(dest, origin, rotation));
    }

    public void Rectangle(Rectangle rect, RColor colour)
    {
        var c = New(DrawKind.Rectangle);
        (c.DX, c.DY, c.DW, c.DH) = (rect.X, rect.Y, rect.Width, rect.Height);
        c.Colour = DrawCommand.Pack(colour);
        Add(ref c, PixelRect.Around(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height));
    }

    public void GradientV(int x, int y, int width, int height, RColor top, RColor bottom)
    {
        var c = New(DrawKind.GradientV);
        (c.DX, c.DY, c.DW, c.DH) = (x, y, width, height);
        (c.Colour, c.Colour2) = (DrawCommand.Pack(top), DrawCommand.Pack(bottom));
        Add(ref c, PixelRect.Around(x, y, x + width, y + height));
    }

    public void Rounded(Rectangle rect, float roundness, int segments, RColor colour)
    {
        var c = New(DrawKind.Rounded);
        (c.DX, c.DY, c.DW, c.DH) = (rect.X, rect.Y, rect.Width, rect.Height);
        (c.Roundness, c.Segments) = (roundness, segments);
        c.Colour = DrawCommand.Pack(colour);
        Add(ref c, PixelRect.Around(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height));
    }

    public void RoundedLines(Rectangle rect, float roundness, int segments, float thickness, RColor colour)
    {
        var c = New(DrawKind.RoundedLines);
        (c.DX, c.DY, c.DW, c.DH) = (rect.X, rect.Y, rect.Width, rect.Height);
        (c.Roundness, c.Segments, c.Thickness) = (roundness, segments, thickness);
        c.Colour = DrawCommand.Pack(colour);
        Add(ref c, PixelRect.Around(rect.X - thickness, rect.Y - thickness, rect.X + rect.Width + thickness, rect.Y + rect.Height + thickness));
    }

    public void Circle(Vector2 centre, float radius, RColor colour)
    {
        var c = New(DrawKind.Circle);
        (c.DX, c.DY, c.DW) = (centre.X, centre.Y, radius);
        c.Colour = DrawCommand.Pack(colour);
        Add(ref c, PixelRect.Around(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius));
    }

    public void CircleGradient(int x, int y, float radius, RColor inner, RColor outer)
    {
        var c = New(DrawKind.CircleGradient);
        (c.DX, c.DY, c.DW) = (x, y, radius);
        (c.Colour, c.Colour2) = (DrawCommand.Pack(inner), DrawCommand.Pack(outer));
        Add(ref c, PixelRect.Around(x - radius, y - radius, x + radius, y + radius));
    }

    public void Line(Vector2 from, Vector2 to, float thickness, RColor colour)
    {
        var c = New(DrawKind.Line);
        (c.DX, c.DY, c.DW, c.DH) = (from.X, from.Y, to.X, to.Y);
        c.Thickness = thickness;
        c.Colour = DrawCommand.Pack(colour);
        Add(ref c, PixelRect.Around(MathF.Min(from.X, to.X) - thickness, MathF.Min(from.Y, to.Y) - thickness, MathF.Max(from.X, to.X) + thickness, MathF.Max(from.Y, to.Y) + thickness));
    }

    /// <summary>A picture shown as a pie from the top, clockwise (timers).</summary>
    public void Radial(Texture2D texture, Vector2 centre, Vector2 size, float fill, RColor colour)
    {
        var c = New(DrawKind.Radial);
        c.SetTexture(texture);
        c.SX = fill;
        (c.DX, c.DY, c.DW, c.DH) = (centre.X, centre.Y, size.X, size.Y);
        c.Colour = DrawCommand.Pack(colour);
        Add(ref c, PixelRect.Around(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2));
    }

    private DrawCommand New(DrawKind kind)
    {
        var c = new DrawCommand { Kind = kind, Blend = _blend, ClipW = -1 };
        if (_clip is { } clip)
        {
            (c.ClipX, c.ClipY, c.ClipW, c.ClipH) = (clip.X0, clip.Y0, clip.Width, clip.Height);
        }
        return c;
    }

    private void Add(ref DrawCommand command, PixelRect bounds)
    {
        if (_clip is { } clip)
        {
            bounds = bounds.Intersect(clip);
        }
        if (bounds.IsEmpty)
        {
            // Wholly clipped away: it draws nothing.
            return;
        }
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _count * 2);
            Array.Resize(ref _bounds, _count * 2);
        }
        _commands[_count] = command;
        _bounds[_count] = bounds;
        _count++;
    }

    /// <summary>The rectangle a (possibly rotated) quad covers, as Raylib places it: <paramref name="dest"/>'s corner
    /// at its origin, turned about that point.</summary>
    private static PixelRect QuadBounds(Rectangle dest, Vector2 origin, float rotation)
    {
        if (rotation == 0)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            return PixelRect.Around(MathF.Min(x, x + dest.Width), MathF.Min(y, y + dest.Height), MathF.Max(x, x + dest.Width), MathF.Max(y, y + dest.Height));
        }
        float sin = MathF.Sin(rotation * MathF.PI / 180f), cos = MathF.Cos(rotation * MathF.PI / 180f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        ReadOnlySpan<float> xs = [-origin.X, -origin.X + dest.Width];
        ReadOnlySpan<float> ys = [-origin.Y, -origin.Y + dest.Height];
        foreach (float dx in xs)
        {
            foreach (float dy in ys)
            {
                float px = dest.X + dx * cos - dy * sin, py = dest.Y + dx * sin + dy * cos;
                (x0, y0, x1, y1) = (MathF.Min(x0, px), MathF.Min(y0, py), MathF.Max(x1, px), MathF.Max(y1, py));
            }
        }
        return PixelRect.Around(x0, y0, x1, y1);
    }

    /// <summary>Draws every call in order onto the current target.</summary>
    public void DrawAll()
    {
        var player = new DrawPlayer();
        var commands = Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            player.Play(in commands[i], null);
        }
        player.Finish();
    }
}

/// <summary>A rectangle of whole pixels, [X0, X1) by [Y0, Y1).</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>Anti-aliased edges and filtered texels can reach this far past a shape's own rectangle.</summary>
    private const int Fringe = 2;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The pixels a shape spanning these coordinates can touch, with a margin for its soft edges.</summary>
    public static PixelRect Around(float x0, float y0, float x1, float y1)
    {
        if (!(x1 >= x0 && y1 >= y0))
        {
            // NaN or an inverted shape: treated as touching nothing but kept in the order.
            return default;
        }
        // Clamped well inside int so that a shape far off the screen cannot overflow.
        static int Floor(float v) => (int)Math.Clamp(MathF.Floor(v), -1_000_000f, 1_000_000f);
        static int Ceiling(float v) => (int)Math.Clamp(MathF.Ceiling(v), -1_000_000f, 1_000_000f);
        return new PixelRect(Floor(x0) - Fringe, Floor(y0) - Fringe, Ceiling(x1) + Fringe, Ceiling(y1) + Fringe);
    }

    public static PixelRect Clip(Rectangle r) =>
        new((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Floor(r.X) + Math.Max(0, (int)MathF.Ceiling(r.Width)), (int)MathF.Floor(r.Y) + Math.Max(0, (int)MathF.Ceiling(r.Height)));

    public bool Overlaps(in PixelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelRect Intersect(in PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public PixelRect Union(in PixelRect o) => IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
}

/// <summary>
/// Plays drawing calls onto the current target, changing the blend mode and the scissor only when they
/// change (each change ends Raylib's batch). An extra clip (the part of a cached frame being drawn again)
/// narrows every call's own.
/// </summary>
internal struct DrawPlayer
{
    private BlendMode _blend;
    private PixelRect? _scissor;
    private bool _started;

    public void Play(in DrawCommand c, PixelRect? within)
    {
        if (!_started)
        {
            _started = true;
            _blend = BlendMode.Alpha;
            _scissor = null;
        }
        if (c.Blend != _blend)
        {
            Raylib.EndBlendMode();
            if (c.Blend != BlendMode.Alpha)
            {
                Raylib.BeginBlendMode(c.Blend);
            }
            _blend = c.Blend;
        }
        PixelRect? scissor = c.Clipped ? new PixelRect(c.ClipX, c.ClipY, c.ClipX + c.ClipW, c.ClipY + c.ClipH) : null;
        if (within is { } w)
        {
            scissor = scissor is { } s ? s.Intersect(w) : w;
        }
        if (scissor != _scissor)
        {
            if (scissor is { } s)
            {
                Raylib.BeginScissorMode(s.X0, s.Y0, Math.Max(0, s.Width), Math.Max(0, s.Height));
            }
            else
            {
                Raylib.EndScissorMode();
            }
            _scissor = scissor;
        }
        var colour = DrawCommand.Unpack(c.Colour);
        switch (c.Kind)
        {
            case DrawKind.Texture:
                Raylib.DrawTexturePro(c.Texture, new Rectangle(c.SX, c.SY, c.SW, c.SH), new Rectangle(c.DX, c.DY, c.DW, c.DH), new Vector2(c.OX, c.OY), c.Rotation, colour);
                break;
            case DrawKind.Rectangle:
                Raylib.DrawRectangleRec(new Rectangle(c.DX, c.DY, c.DW, c.DH), colour);
                break;
            case DrawKind.GradientV:
                Raylib.DrawRectangleGradientV((int)c.DX, (int)c.DY, (int)c.DW, (int)c.DH, colour, DrawCommand.Unpack(c.Colour2));
                break;
            case DrawKind.Rounded:
                Raylib.DrawRectangleRounded(new Rectangle(c.DX, c.DY, c.DW, c.DH), c.Roundness, c.Segments, colour);
                break;
            case DrawKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.DX, c.DY, c.DW, c.DH), c.Roundness, c.Segments, c.Thickness, colour);
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleV(new Vector2(c.DX, c.DY), c.DW, colour);
                break;
            case DrawKind.CircleGradient:
                Raylib.DrawCircleGradient((int)c.DX, (int)c.DY, c.DW, colour, DrawCommand.Unpack(c.Colour2));
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(new Vector2(c.DX, c.DY), new Vector2(c.DW, c.DH), c.Thickness, colour);
                break;
            case DrawKind.Radial:
                PlayRadial(c.Texture, new Vector2(c.DX, c.DY), new Vector2(c.DW, c.DH), c.SX, colour);
                break;
        }
    }

    /// <summary>Leaves the target as it found it: normal blending and no scissor.</summary>
    public void Finish()
    {
        if (_blend != BlendMode.Alpha)
        {
            Raylib.EndBlendMode();
        }
        if (_scissor != null)
        {
            Raylib.EndScissorMode();
        }
        _started = false;
    }

    private static void PlayRadial(Texture2D tex, Vector2 centre, Vector2 size, float fill, RColor colour)
    {
        const int Segments = 48;
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments * fill));
        // The texture is set before the batch begins, as Raylib's own textured quads do.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < steps; i++)
        {
            float a0 = fill * MathF.Tau * i / steps, a1 = fill * MathF.Tau * (i + 1) / steps;
            // Each slice is a quad with two corners at the centre, wound the way Raylib draws its own.
            Vertex(centre, size, 0.5f, 0.5f);
            Vertex(centre, size, 0.5f + 0.71f * MathF.Sin(a1), 0.5f - 0.71f * MathF.Cos(a1));
            Vertex(centre, size, 0.5f + 0.71f * MathF.Sin(a0), 0.5f - 0.71f * MathF.Cos(a0));
            Vertex(centre, size, 0.5f, 0.5f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 centre, Vector2 size, float u, float v)
    {
        // Points beyond the square are pulled back to its edge so the pie covers the corners.
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(centre.X - size.X / 2 + u * size.X, centre.Y - size.Y / 2 + v * size.Y);
    }
}
