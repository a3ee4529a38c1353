using System.Numerics;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// How the taxi of one level looks. From one level to the next both the paint (ten in turn) and the body
/// (seven in turn) change, and as 10 and 7 share no factor, no two of the 70 levels have the same pair;
/// decorations change every seven levels, higher levels get gold rims and then a star, and the level
/// number is on the door.
/// </summary>
public readonly record struct CarLook(int Level, CarBody Body, Vector4 Paint, int Decoration, bool GoldRims, bool Emblem)
{
    public const int Levels = 70;

    // Ten paints, far apart in hue and brightness.
    private static readonly uint[] Paints =
    [
        0xFFC928, // taxi yellow
        0xFF8A1F, // orange
        0xE8413C, // red
        0xE0409A, // pink
        0x8E5BE8, // purple
        0x3C7BE8, // blue
        0x19B5C2, // teal
        0x3DBE5A, // green
        0xA6D93A, // lime
        0x3A3A48, // black
    ];

    public static CarLook For(int carIndex)
    {
        int i = Math.Clamp(carIndex, 0, Levels - 1);
        return new CarLook(
            i + 1,
            (CarBody)(i % 7),
            PixelCanvas.Rgb(Paints[i % 10]),
            i / 7 % 5,
            GoldRims: i >= 35,
            Emblem: i >= 56);
    }
}
