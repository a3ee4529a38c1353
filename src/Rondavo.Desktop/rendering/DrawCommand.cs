using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

internal enum DrawKind
{
    Texture,
    Rectangle,
    GradientV,
    Rounded,
    RoundedLines,
    Circle,
    CircleGradient,
    Line,
    Radial,
}

/// <summary>
/// One drawing call of a frame with everything that decides its pixels (the texture, the rectangles, the
/// colours, the blend mode and the clip in force), kept as plain numbers so that two calls are compared as
/// bytes: a call equal to one of the frame before draws the same pixels, provided the texture's pixels did not
/// change (see <see cref="FrameCache"/>).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawCommand
{
    public DrawKind Kind;
    public BlendMode Blend;
    public uint TextureId;
    public int TextureWidth;
    public int TextureHeight;
    public int TextureMipmaps;
    public PixelFormat TextureFormat;
    // Source rectangle (textures), or the radial fill's amount and nothing else.
    public float SX, SY, SW, SH;
    // Destination rectangle; for circles and lines the centre or the two ends.
    public float DX, DY, DW, DH;
    // Origin and rotation (textures); roundness, segments and thickness (rounded rectangles and lines).
    public float OX, OY, Rotation;
    public float Roundness;
    public int Segments;
    public float Thickness;
    public uint Colour, Colour2;
    // The clip in force: its rectangle in whole pixels, or a width of -1 for none.
    public int ClipX, ClipY, ClipW, ClipH;

    public readonly Texture2D Texture => new()
    {
        Id = TextureId,
        Width = TextureWidth,
        Height = TextureHeight,
        Mipmaps = TextureMipmaps,
        Format = TextureFormat,
    };

    public void SetTexture(Texture2D texture)
    {
        TextureId = texture.Id;
        TextureWidth = texture.Width;
        TextureHeight = texture.Height;
        TextureMipmaps = texture.Mipmaps;
        TextureFormat = texture.Format;
    }

    public readonly bool Clipped => ClipW >= 0;

    public static uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    public static RColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}
