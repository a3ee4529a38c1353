/*
 * Lists text alignments; Center comes first, so default(TextAlign) is Center.
 */
namespace Rondavo.Platform;

public enum TextAlign
{
    Center,
    Left,
    Right,
}
