using Rondavo.Platform;

namespace Rondavo.Content;

/// <summary>One row of the key table: the key, what it does, the button it presses (a path of names below
/// the canvas, "BottomBar/BtnBuy") and the line the help panel shows for it.</summary>
public sealed record KeyBinding(KeyChord Chord, KeyAction Action, string? Button, string Help);
