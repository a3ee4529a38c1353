namespace Rondavo.Desktop.Text;

/// <summary>One glyph of a shaped line, in font units: <see cref="PenX"/> is where its advance starts on the
/// line (left to right), the offsets move its picture from there (y up, as fonts measure), and
/// <see cref="Cluster"/> is the index in the line's text of the first character it stands for; <see cref="Face"/>
/// is the font it comes from (the line's own, or a fallback for what that lacks).</summary>
internal readonly record struct ShapedGlyph(ushort Id, int Cluster, int PenX, int Advance, int OffsetX, int OffsetY, bool RightToLeft, FontFace Face);
