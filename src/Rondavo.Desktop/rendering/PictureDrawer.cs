/*
 * Turns a sprite key, a place and a size into textured quads on the context's draw list. Draw
 * fetches the texture for the wanted size and picks one route: a radial fill, a bar cut to its
 * fill, a nine-patch, or one plain quad that may be turned or mirrored. Glow runs Draw again
 * inside additive blending, while Flash and Burst add their own shapes straight to the list.
 * Nothing is kept between calls, so callers pass strength or progress in each time.
 */
using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>Draws the scene's pictures from their textures: stretched or turned, filled part way (bars from the
/// left or the bottom, radial fills), stretched by their border (buttons, cards and bars); and the effects drawn
/// with them: a glow of the picture, a round flash, a burst of coins.</summary>
internal sealed class PictureDrawer(DrawContext context)
{
    private DrawList List => context.List;

    public void Draw(string sprite, Vector2 centre, Vector2 size, float rotation, bool flipX, RColor colour, float fill, FillMethod method)
    {
        if (colour.A == 0 || size.X <= 0.5f || size.Y <= 0.5f || fill <= 0f)
        {
            return;
        }
        context.Scene.Sprites.TryGetSize(TextureBank.BaseKey(sprite), out var natural);
        var entry = context.Textures.Get(sprite, natural, size);
        var tex = entry.Texture;
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        fill = MathF.Min(fill, 1f);
        if (fill < 1f && method == FillMethod.Radial)
        {
            // Radial fills leave here, so rotation and flipX have no effect on them.
            List.Radial(tex, centre, size, fill, colour);
            return;
        }
        var dest = new Rectangle(centre.X, centre.Y, size.X, size.Y);
        var origin = new Vector2(size.X / 2, size.Y / 2);
        if (fill < 1f)
        {
            // Bars fill from the left, or from the bottom.
            rotation = 0;
            if (method == FillMethod.Horizontal)
            {
                // The left edge stays put as the bar grows: centre 300, width 200 and fill 0.25
                // give a quad from 200 to 250.
                dest = new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X * fill, size.Y);
                // A plain picture is cropped by the same share, so it isn't squeezed; a sliced one
                // keeps its whole border at any fill.
                source.Width *= entry.Slice > 0 ? 1f : fill;
            }
            else
            {
                // Y runs down, so the top edge moves and the bottom holds: centre 100, height 40
                // and fill 0.25 give 110 to 120.
                dest = new Rectangle(centre.X - size.X / 2, centre.Y + size.Y / 2 - size.Y * fill, size.X, size.Y * fill);
                if (entry.Slice <= 0)
                {
                    source.Y = tex.Height * (1f - fill);
                    source.Height *= fill;
                }
            }
            // Here dest already starts at its top-left corner, unlike the centred one above.
            origin = Vector2.Zero;
            if (entry.Slice > 0)
            {
                DrawNinePatch(entry, dest, colour);
                return;
            }
            List.Texture(tex, source, dest, origin, 0, colour);
            return;
        }
        // The nine-patch takes no angle, so a sliced picture that is turned gets stretched whole,
        // border included.
        if (entry.Slice > 0 && MathF.Abs(rotation) < 0.01f)
        {
            DrawNinePatch(entry, DrawColours.Rect(centre, size), colour);
            return;
        }
        if (flipX)
        {
            // A negative source width makes raylib mirror the texture.
            source.Width = -source.Width;
        }
        List.Texture(tex, source, dest, origin, rotation, colour);
    }

    /// <summary>Stretches a picture while its rounded border keeps its size (buttons, cards and bars).</summary>
    private void DrawNinePatch(TextureBank.Entry entry, Rectangle dest, RColor colour)
    {
        var tex = entry.Texture;
        // Source borders are in texture pixels, destination borders in drawn ones.
        float srcBorder = entry.Slice * entry.Scale;
        // Capped at half the shorter side so opposite corners can't overlap: a border of 24 in a
        // box 30 high becomes 15, leaving the middle row empty to be skipped below.
        float border = entry.Pill ? MathF.Min(dest.Height, dest.Width) * 0.5f : MathF.Min(entry.Slice * context.Box.Scale, MathF.Min(dest.Width, dest.Height) * 0.5f);
        float srcBorderX = MathF.Min(srcBorder, tex.Width * 0.5f);
        float srcBorderY = MathF.Min(srcBorder, tex.Height * 0.5f);
        ReadOnlySpan<float> sx = [0, srcBorderX, tex.Width - srcBorderX, tex.Width];
        ReadOnlySpan<float> sy = [0, srcBorderY, tex.Height - srcBorderY, tex.Height];
        ReadOnlySpan<float> dx = [dest.X, dest.X + border, dest.X + dest.Width - border, dest.X + dest.Width];
        ReadOnlySpan<float> dy = [dest.Y, dest.Y + border, dest.Y + dest.Height - border, dest.Y + dest.Height];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0)
                {
                    continue;
                }
                List.Texture(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0, colour);
            }
        }
    }

    public void Glow(string sprite, Vector2 centre, Vector2 size, float rotation, float strength)
    {
        List.BeginBlend(BlendMode.Additive);
        var colour = new RColor((byte)255, (byte)240, (byte)170, (byte)Math.Clamp(strength * 200, 0, 255));
        // Strength 0.5 draws at 1.04 times the size with alpha 100; at zero alpha Draw returns
        // early.
        Draw(sprite, centre, size * (1f + 0.08f * strength), rotation, false, colour, 1, FillMethod.Horizontal);
        List.EndBlend();
    }

    public void Flash(Vector2 centre, Vector2 size, float strength)
    {
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        // A round light that fades out to its edge: a box of light reads as a frame around the picture.
        List.BeginBlend(BlendMode.Additive);
        // A 100 x 60 picture gets radius 58, reaching 8 past its sides.
        float radius = MathF.Max(size.X, size.Y) * 0.58f;
        var inner = new RColor((byte)255, (byte)240, (byte)170, (byte)Math.Clamp(strength * 130, 0, 255));
        // The rim keeps the inner colour at zero alpha, so only the opacity fades.
        List.CircleGradient((int)centre.X, (int)centre.Y, radius, inner, new RColor((byte)255, (byte)240, (byte)170, (byte)0));
        List.EndBlend();
    }

    /// <summary>Coins flying out of a point and fading.</summary>
    public void Burst(Vector2 centre, float size, float t)
    {
        // As t goes from 0 to 1 with size 100, the ring widens from 30 to 140 and coins shrink
        // from 38 to 22.8.
        float r = size * (0.3f + 1.1f * t);
        float coinSize = size * 0.38f * (1f - 0.4f * t);
        var coin = context.Textures.Get("coin", new Vector2(40, 40), new Vector2(coinSize));
        var colour = new RColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((1f - t) * 255, 0, 255));
        var source = new Rectangle(0, 0, coin.Texture.Width, coin.Texture.Height);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + 0.3f;
            // The squared term bends the paths downwards like gravity: for size 100, 20 at t = 0.5
            // and 80 at t = 1.
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + new Vector2(0, size * 0.8f * t * t);
            // Neighbouring coins spin opposite ways, one full turn by t = 1.
            List.Texture(coin.Texture, source, new Rectangle(at.X, at.Y, coinSize, coinSize), new Vector2(coinSize / 2, coinSize / 2), t * 360f * (i % 2 == 0 ? 1 : -1), colour);
        }
    }
}
