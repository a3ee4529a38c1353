/*
 * Turns key text into a key with its modifiers and back again. Parse relies on TryParse and throws
 * FormatException where that returns false. Names are matched case-sensitively, and ToString
 * writes modifiers in a fixed order, so "Shift+Ctrl+B" comes back as "Ctrl+Shift+B".
 */
using System.Diagnostics.CodeAnalysis;

namespace Rondavo.Platform;

/// <summary>A key with the modifiers held, written as "Shift+Tab", "Alt+Enter", "B", "1" or "F11".</summary>
public readonly record struct KeyChord(GameKey Key, KeyMods Mods = KeyMods.None)
{
    public static KeyChord Parse(string text) =>
        TryParse(text, out var chord) ? chord : throw new FormatException($"'{text}' is not a key (such as B, 1, F1, Enter or Shift+Tab).");

    public static bool TryParse(string? text, [NotNullWhen(true)] out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var mods = KeyMods.None;
        var parts = text.Split('+');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            var mod = parts[i].Trim() switch
            {
                "Shift" => KeyMods.Shift,
                "Ctrl" => KeyMods.Ctrl,
                "Alt" => KeyMods.Alt,
                _ => KeyMods.None,
            };
            // An unknown or empty modifier fails the whole text, and so does a repeated one such
            // as "Shift+Shift+B".
            if (mod == KeyMods.None || (mods & mod) != 0)
            {
                return false;
            }
            mods |= mod;
        }
        string name = parts[^1].Trim();
        if (name == "Esc")
        {
            name = nameof(GameKey.Escape);
        }
        else if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            // Enum names cannot start with a digit, so "1" is looked up as "D1".
            name = "D" + name;
        }
        // Enum.TryParse also accepts plain numbers, even ones that name no key; IsDefined turns
        // those away.
        if (name == nameof(GameKey.None) || !Enum.TryParse(name, ignoreCase: false, out GameKey key) || !Enum.IsDefined(key))
        {
            return false;
        }
        chord = new KeyChord(key, mods);
        return true;
    }

    /// <summary>The key as the help panel shows it.</summary>
    public override string ToString()
    {
        // Needs D0 to D9 to be consecutive: D7 lies 7 after D0 and gives '7'.
        string name = Key is >= GameKey.D0 and <= GameKey.D9 ? ((char)('0' + (Key - GameKey.D0))).ToString() : Key == GameKey.Escape ? "Esc" : Key.ToString();
        return (Mods.HasFlag(KeyMods.Ctrl) ? "Ctrl+" : "") + (Mods.HasFlag(KeyMods.Alt) ? "Alt+" : "") + (Mods.HasFlag(KeyMods.Shift) ? "Shift+" : "") + name;
    }
}
