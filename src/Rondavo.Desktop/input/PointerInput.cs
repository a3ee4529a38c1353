using System.Numerics;
using Raylib_cs;
using Rondavo.Core;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;

namespace Rondavo.Desktop.Input;

/// <summary>
/// The mouse is the finger: a left press, drag and release inside the canvas go to the scene's pointer
/// (buttons first, then the world), the wheel scrolls the scroll view under the mouse, typed characters and
/// Backspace go to the focused input (Ctrl+V pastes), Enter leaves it, and Escape closes the topmost panel.
/// </summary>
internal sealed class PointerInput
{
    private const float WheelPixels = 60f;

    private readonly IClipboard _clipboard;
    private bool _down;
    private Vector2 _last;

    public PointerInput(IClipboard clipboard) => _clipboard = clipboard;

    public void Poll(Scene scene, Controller? controller, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        var point = box.ScreenToCanvas(mouse);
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
        }
        else if (_down && Raylib.IsMouseButtonDown(MouseButton.Left) && point != _last)
        {
            scene.PointerMove(point);
            _last = point;
        }
        if (_down && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            scene.PointerUp(point);
            _down = false;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && box.Contains(mouse))
        {
            scene.Wheel(point, -wheel * WheelPixels);
        }
        Keyboard(scene, controller);
    }

    private void Keyboard(Scene scene, Controller? controller)
    {
        int c = Raylib.GetCharPressed();
        bool backspace = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        bool paste = (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) && Raylib.IsKeyPressed(KeyboardKey.V);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (c != 0 || backspace || paste || enter)
        {
            var input = scene.FocusedInput();
            while (c != 0)
            {
                if (input != null && c <= char.MaxValue)
                {
                    input.Type((char)c);
                }
                c = Raylib.GetCharPressed();
            }
            if (input != null)
            {
                if (backspace)
                {
                    input.Backspace();
                }
                if (paste)
                {
                    foreach (char ch in _clipboard.GetText())
                    {
                        input.Type(ch);
                    }
                }
                if (enter)
                {
                    input.Blur();
                }
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            scene.FocusedInput()?.Blur();
            PanelCloser.CloseTopmost(scene, controller);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            // The log console, from anywhere, even while a panel covers its toggle.
            GameContext.Enter(scene);
            Rondavo.Diagnostics.LogManager.Instance?.ShowLog();
        }
    }
}
