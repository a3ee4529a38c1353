namespace Rondavo.Desktop.Rendering;

/// <summary>A painted picture: its pixels, how many pixels it has per natural pixel, and the border that
/// stays unscaled when it is stretched (buttons, cards and bars). A pill (a bar with round ends) keeps
/// round ends at any height instead: its border is always half its height.</summary>
public sealed record Picture(PixelCanvas Pixels, float Scale, float Slice = 0f, bool Pill = false);
