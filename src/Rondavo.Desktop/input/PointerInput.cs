using System.Numerics;
using Raylib_cs;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Desktop.Rendering;
using Rondavo.Desktop.Text;
using Rondavo.Platform;

namespace Rondavo.Desktop.Input;

/// <summary>
/// The mouse is the finger: a left press, drag and release inside the canvas go to the scene's pointer
/// (buttons first, then the world), the resting mouse is the scene's hover (and picks the pointer's shape),
/// the wheel scrolls the scroll view under the mouse, the game's keys go to the scene's key table
/// (<see cref="KeyboardPlay"/>), typed characters and the editing keys go to the focused input
/// (<see cref="Edit"/>), and Enter leaves it. F11 and Alt+Enter are the window's.
/// </summary>
internal sealed class PointerInput
{
    private const float WheelPixels = 60f;

    private readonly IClipboard _clipboard;
    private readonly Func<TextInput, float, float, int?> _caretAt;
    private bool _down;
    private Vector2 _last;
    private TextInput? _selecting;
    private PointerCursor _cursor = PointerCursor.Arrow;

    /// <summary>The keys that went down since the last frame, in order, every press counted: a tap shorter than a
    /// frame, or five taps within one, are all here (the key's state at the frame would show none or one).</summary>
    private readonly List<KeyboardKey> _pressed = [];

    /// <summary>Called for F11 and Alt+Enter.</summary>
    public Action? ToggleFullscreen { get; set; }

    /// <param name="clipboard">What Ctrl+C, Ctrl+X and Ctrl+V use.</param>
    /// <param name="caretAt">The caret index under a screen point in a field, as the window drew it.</param>
    public PointerInput(IClipboard clipboard, Func<TextInput, float, float, int?> caretAt)
    {
        _clipboard = clipboard;
        _caretAt = caretAt;
    }

    public void Poll(Scene scene, KeyboardPlay? keys, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        var point = box.ScreenToCanvas(mouse);
        scene.PointerHover(Raylib.IsCursorOnScreen() && box.Contains(mouse) ? point : null);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && box.Contains(mouse))
        {
            var target = scene.Reach(point);
            if (target.Canvas?.Input == null)
            {
                // Pressing anywhere else leaves the field being typed in.
                scene.FocusedInput()?.Blur();
            }
            scene.PointerDown(point);
            _down = true;
            _last = point;
            // A press in a field puts the caret under the mouse (with Shift it selects up to there); dragging selects.
            _selecting = target.Canvas?.Input is { Focused: true } field ? field : null;
            PlaceCaret(mouse, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        }
        else if (_down && Raylib.IsMouseButtonDown(MouseButton.Left) && point != _last)
        {
            scene.PointerMove(point);
            _last = point;
            PlaceCaret(mouse, extend: true);
        }
        if (_down && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            scene.PointerUp(point);
            _down = false;
            _selecting = null;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && box.Contains(mouse))
        {
            scene.Wheel(point, -wheel * WheelPixels);
        }
        _pressed.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            _pressed.Add((KeyboardKey)code);
        }
        var mods = KeyMap.Mods();
        foreach (var chord in Chords(_pressed, mods))
        {
            Key(keys, chord);
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            // Tab also as it repeats, to run through a panel's controls.
            Key(keys, new KeyChord(GameKey.Tab, mods));
        }
        Keyboard(scene);
        SetCursor(scene.Cursor);
    }

    /// <summary>The window shows no hover while something else (the video overlay) takes the input.</summary>
    public void Leave(Scene scene)
    {
        scene.PointerHover(null);
        SetCursor(PointerCursor.Arrow);
    }

    private void SetCursor(PointerCursor cursor)
    {
        if (cursor == _cursor)
        {
            return;
        }
        _cursor = cursor;
        Raylib.SetMouseCursor(cursor switch
        {
            PointerCursor.Hand => MouseCursor.PointingHand,
            PointerCursor.Text => MouseCursor.IBeam,
            _ => MouseCursor.Default,
        });
    }

    /// <summary>A frame's presses as the game's keys, in the order they went down. A modifier pressed earlier in
    /// the same frame holds for the keys after it, even if it was let go again before the frame (a quick
    /// Shift+Tab).</summary>
    internal static IEnumerable<KeyChord> Chords(IReadOnlyList<KeyboardKey> pressed, KeyMods held)
    {
        var mods = held;
        foreach (var code in pressed)
        {
            mods |= code switch
            {
                KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyMods.Shift,
                KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyMods.Ctrl,
                KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyMods.Alt,
                _ => KeyMods.None,
            };
            if (KeyMap.GameKeyOf(code) is { } key)
            {
                yield return new KeyChord(key, mods);
            }
        }
    }

    private void Key(KeyboardPlay? keys, KeyChord chord)
    {
        if (KeyMap.IsFullscreen(keys, chord))
        {
            ToggleFullscreen?.Invoke();
            return;
        }
        keys?.Press(chord);
    }

    private void PlaceCaret(Vector2 screen, bool extend)
    {
        if (_selecting is { } field && _caretAt(field, screen.X, screen.Y) is { } index)
        {
            field.SetCaret(index, extend);
        }
    }

    private static readonly KeyboardKey[] EditingKeys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Home, KeyboardKey.End,
        KeyboardKey.A, KeyboardKey.C, KeyboardKey.X, KeyboardKey.V, KeyboardKey.Enter, KeyboardKey.KpEnter,
    ];

    private void Keyboard(Scene scene)
    {
        int first = Raylib.GetCharPressed();
        // The focused field is looked for only when a key went down, so a frame without typing costs nothing.
        var input = first != 0 || Array.Exists(EditingKeys, k => Presses(k) > 0) ? scene.FocusedInput() : null;
        for (int c = first; c != 0; c = Raylib.GetCharPressed())
        {
            if (input == null)
            {
                continue;
            }
            if (c <= char.MaxValue)
            {
                input.Type((char)c);
            }
            else
            {
                input.Paste(char.ConvertFromUtf32(c));
            }
        }
        if (input != null)
        {
            Edit(input);
        }
        if (Went(KeyboardKey.F12))
        {
            // The log console, from anywhere, even while a panel covers its toggle.
            GameContext.Enter(scene);
            Rondavo.Diagnostics.LogManager.Instance?.ShowLog();
        }
    }

    /// <summary>The editing keys of a text field: Backspace and Delete, the arrows (which step in the
    /// direction the text reads, so Left goes on through a Persian word), Home and End, Shift to select,
    /// and Ctrl with A, C, X and V.</summary>
    private void Edit(TextInput input)
    {
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int n = Presses(KeyboardKey.Backspace); n > 0; n--)
        {
            input.Backspace();
        }
        for (int n = Presses(KeyboardKey.Delete); n > 0; n--)
        {
            input.Delete();
        }
        int forward = BidiLine.ParagraphLevel(input.Text, ParagraphRule.RightToLeftLetters) == 1 ? -1 : 1;
        for (int n = Presses(KeyboardKey.Left); n > 0; n--)
        {
            input.MoveCaret(-forward, shift);
        }
        for (int n = Presses(KeyboardKey.Right); n > 0; n--)
        {
            input.MoveCaret(forward, shift);
        }
        if (Went(KeyboardKey.Home))
        {
            input.SetCaret(0, shift);
        }
        if (Went(KeyboardKey.End))
        {
            input.SetCaret(input.Text.Length, shift);
        }
        if (ctrl && Went(KeyboardKey.A))
        {
            input.SelectAll();
        }
        // A password is never copied out of its field.
        if (ctrl && input.HasSelection && !input.Masked && (Went(KeyboardKey.C) || Went(KeyboardKey.X)))
        {
            _clipboard.SetText(input.SelectedText);
            if (Went(KeyboardKey.X))
            {
                input.Backspace();
            }
        }
        if (ctrl && Went(KeyboardKey.V))
        {
            input.Paste(_clipboard.GetText());
        }
        // Alt+Enter is the window's fullscreen, not the field's.
        if ((Went(KeyboardKey.Enter) || Went(KeyboardKey.KpEnter)) && (KeyMap.Mods() & KeyMods.Alt) == 0)
        {
            input.Blur();
        }
    }

    /// <summary>Whether the key went down since the last frame.</summary>
    private bool Went(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>How often the key went down since the last frame, and once more if it repeats held down.</summary>
    private int Presses(KeyboardKey key)
    {
        int n = Raylib.IsKeyPressedRepeat(key) ? 1 : 0;
        foreach (var k in _pressed)
        {
            if (k == key)
            {
                n++;
            }
        }
        return n;
    }
}
