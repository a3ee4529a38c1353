/*
 * Numbers the taxi bodies from 0 for CarLook.For, which casts i % 7, so order and count matter.
 */
namespace Rondavo.Desktop.Rendering;

public enum CarBody
{
    Compact,
    Sedan,
    Hatchback,
    Van,
    Suv,
    Sports,
    Limousine,
}
