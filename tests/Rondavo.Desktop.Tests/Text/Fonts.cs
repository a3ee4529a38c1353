using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Text;

namespace Rondavo.Desktop.Tests.Text;

/// <summary>The game's committed fonts, read once for the text tests (shaping is safe from several threads).</summary>
internal static class Fonts
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static readonly TextDrawer Drawer = TextDrawer.Load(Folder);

    /// <summary>Vazirmatn with the game's fallbacks.</summary>
    public static FontFace Regular => Drawer.Regular;

    /// <summary>A game line shaped as the window shapes it.</summary>
    public static ShapedLine Shape(string line) =>
        LineShaper.Shape(Regular, line, BidiLine.ParagraphLevel(line, ParagraphRule.RightToLeftLetters));

    /// <summary>The glyphs of a line from left to right by name; a glyph moved off its pen position shows its
    /// offset in font units ("uni0650@357,-428").</summary>
    public static string Describe(ShapedLine line) => string.Join(" ", line.Glyphs.Select(g =>
        line.Face.GlyphName(g.Id) + (g.OffsetX != 0 || g.OffsetY != 0 ? $"@{g.OffsetX},{g.OffsetY}" : "")));
}
