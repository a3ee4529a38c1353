/*
 * Declares one empty static class, with no state or behaviour.
 */
namespace Rondavo.Platform;

internal static class Placeholder;
