using Raylib_cs;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Desktop.Input;

/// <summary>The window's key codes as the game's keys: letters and digits by their place on the keyboard
/// (so they stay put under a Persian layout), the number pad's digits and Enter as the main ones.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Code, GameKey Key)[] Keys = Build();

    /// <summary>The game's key of a keyboard key, or null for a key the game has no use for.</summary>
    public static GameKey? GameKeyOf(KeyboardKey code)
    {
        foreach (var (c, key) in Keys)
        {
            if (c == code)
            {
                return key;
            }
        }
        return null;
    }

    /// <summary>The modifiers held now.</summary>
    public static KeyMods Mods()
    {
        var mods = KeyMods.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            mods |= KeyMods.Shift;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            mods |= KeyMods.Ctrl;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            mods |= KeyMods.Alt;
        }
        return mods;
    }

    /// <summary>Whether <paramref name="chord"/> is the window's fullscreen key: as the game scene's key table
    /// says, or F11 and Alt+Enter while there is no game scene.</summary>
    public static bool IsFullscreen(KeyboardPlay? keys, KeyChord chord) =>
        keys != null
            ? keys.Find(chord) is { Action: KeyAction.Fullscreen }
            : chord == new KeyChord(GameKey.F11) || chord == new KeyChord(GameKey.Enter, KeyMods.Alt);

    private static (KeyboardKey, GameKey)[] Build()
    {
        var keys = new List<(KeyboardKey, GameKey)>();
        for (int i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, GameKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, GameKey.D0 + i));
            keys.Add((KeyboardKey.Kp0 + i, GameKey.D0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, GameKey.F1 + i));
        }
        keys.Add((KeyboardKey.Escape, GameKey.Escape));
        keys.Add((KeyboardKey.Enter, GameKey.Enter));
        keys.Add((KeyboardKey.KpEnter, GameKey.Enter));
        keys.Add((KeyboardKey.Tab, GameKey.Tab));
        keys.Add((KeyboardKey.Space, GameKey.Space));
        keys.Add((KeyboardKey.Backspace, GameKey.Backspace));
        return [.. keys];
    }
}
