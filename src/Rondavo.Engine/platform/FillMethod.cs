/*
 * Names three fill directions; a default, unassigned value means Horizontal.
 */
namespace Rondavo.Platform;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
