using System.Numerics;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// How the taxi of one level looks. A level whose name names a colour ("تاکسی زرد", "تاکسی طلایی", "تاکسی
/// یخی") wears that colour; the others take paints in turn from ten far apart in hue and brightness. From one
/// level to the next both the paint and the body (seven in turn) change, and no two levels share both;
/// decorations change every seven levels, higher levels get gold rims and then a star, and the level number
/// is on the door.
/// </summary>
public readonly record struct CarLook(int Level, CarBody Body, Vector4 Paint, int Decoration, bool GoldRims, bool Emblem)
{
    public const int Levels = 70;

    private const int Bodies = 7;

    // The paints in turn, far apart in hue and brightness.
    private static readonly uint[] Cycle =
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

    /// <summary>The colours the names of the car table name, by level.</summary>
    private static readonly Dictionary<int, uint> Named = new()
    {
        [1] = 0xF4F1E8, // small: a plain white cab
        [2] = 0xFFD21F, // yellow
        [3] = 0xFF8A1F, // orange
        [4] = 0x3DBE5A, // green
        [5] = 0x3C7BE8, // blue
        [6] = 0xE8413C, // red
        [12] = 0x1F3A7A, // night: navy
        [20] = 0xFFFFFF, // snow
        [25] = 0xD4A017, // gold
        [26] = 0xB8BEC8, // silver
        [27] = 0xBFEFFF, // diamond
        [28] = 0x0E9F6E, // emerald
        [29] = 0xB3123C, // ruby
        [30] = 0x30D5C8, // turquoise
        [37] = 0xFF5A1F, // fiery
        [38] = 0xA8D8F0, // icy
        [39] = 0x4A4F5A, // shadow
        [40] = 0xFFF3C4, // light
        [42] = 0xD8DCE6, // moon
        [43] = 0xFFB000, // sun
        [44] = 0x4B2A8A, // galaxy
        [67] = 0xF6B8D0, // the "sea of light", a pink diamond
        [68] = 0xE5B80B, // crown gold
    };

    private static readonly uint[] Paints = ChoosePaints();

    public static CarLook For(int carIndex)
    {
        int i = Math.Clamp(carIndex, 0, Levels - 1);
        return new CarLook(
            i + 1,
            (CarBody)(i % Bodies),
            PixelCanvas.Rgb(Paints[i]),
            i / 7 % 5,
            GoldRims: i >= 35,
            Emblem: i >= 56);
    }

    /// <summary>The named colours, and for the other levels the next paint in turn that differs from both
    /// neighbours and has not yet been worn by the same body.</summary>
    private static uint[] ChoosePaints()
    {
        var paints = new uint[Levels];
        var worn = new HashSet<(uint, int)>();
        foreach (var (level, paint) in Named)
        {
            worn.Add((paint, (level - 1) % Bodies));
        }
        for (int i = 0; i < Levels; i++)
        {
            if (Named.TryGetValue(i + 1, out uint named))
            {
                paints[i] = named;
                continue;
            }
            uint? next = Named.TryGetValue(i + 2, out uint n) ? n : null;
            for (int k = 0; k < Cycle.Length; k++)
            {
                uint c = Cycle[(i + k) % Cycle.Length];
                if ((i == 0 || c != paints[i - 1]) && c != next && worn.Add((c, i % Bodies)))
                {
                    paints[i] = c;
                    break;
                }
            }
            if (paints[i] == 0)
            {
                throw new InvalidOperationException($"no paint left for car level {i + 1}");
            }
        }
        return paints;
    }
}
