/*
 * Tells how a ScriptStep's text reads: Type and Drag hold NAME=... pairs, Wait holds seconds.
 */
namespace Rondavo.Desktop;

public enum ScriptStepKind
{
    Tap,
    Key,
    Type,
    Hover,
    Drag,
    Wait,
}
