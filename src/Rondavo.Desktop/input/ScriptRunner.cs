using System.Globalization;
using Raylib_cs;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;

namespace Rondavo.Desktop.Input;

/// <summary>Carries out the command line's steps in order once the game runs: a tap presses the named button,
/// a key goes where a key from the keyboard would, typing fills the named field, a hover moves the mouse onto
/// an object, and a wait lets the game run before the next step.</summary>
internal sealed class ScriptRunner(IReadOnlyList<ScriptStep> steps, ILog log)
{
    private int _next;
    private double _waitUntil;
    private double _now;

    /// <summary>Every step was carried out and the last wait is over.</summary>
    public bool Done => _next >= steps.Count && _now >= _waitUntil;

    public void Run(Scene scene, KeyboardPlay? keys, Letterbox box, double now, Action toggleFullscreen)
    {
        _now = now;
        while (_next < steps.Count && now >= _waitUntil)
        {
            var step = steps[_next++];
            switch (step.Kind)
            {
                case ScriptStepKind.Tap:
                    if (scene.Canvas.FindDeep(step.Value)?.Button is not { } button || !button.Click())
                    {
                        log.Warning($"--tap: no button named '{step.Value}' that can be pressed");
                    }
                    break;
                case ScriptStepKind.Key:
                    var chord = KeyChord.Parse(step.Value);
                    if (KeyMap.IsFullscreen(keys, chord))
                    {
                        toggleFullscreen();
                    }
                    else if (keys == null || !keys.Press(chord))
                    {
                        log.Info($"--key: {step.Value} did nothing here");
                    }
                    break;
                case ScriptStepKind.Type:
                    int eq = step.Value.IndexOf('=');
                    string name = step.Value[..eq];
                    if ((FindShown(scene.Canvas, name) ?? scene.Canvas.FindDeep(name))?.Input is not { ReadOnly: false } field)
                    {
                        log.Warning($"--type: no text field named '{name}'");
                        break;
                    }
                    scene.SetKeyboardFocus(field.Owner);
                    field.Paste(step.Value[(eq + 1)..]);
                    break;
                case ScriptStepKind.Hover:
                    var target = scene.Canvas.FindDeep(step.Value) ?? scene.World.FindDeep(step.Value);
                    if (target == null)
                    {
                        log.Warning($"--hover: no object named '{step.Value}'");
                        break;
                    }
                    var point = target.Space == Space.Ui ? target.Position : scene.Camera.WorldToCanvas(target.Position);
                    Raylib.SetMousePosition((int)MathF.Round(box.CanvasToScreen(point).X), (int)MathF.Round(box.CanvasToScreen(point).Y));
                    scene.PointerHover(point);
                    break;
                case ScriptStepKind.Drag:
                    string[] ends = step.Value.Split('=', 2);
                    var held = scene.World.FindDeep(ends[0]);
                    var over = scene.World.FindDeep(ends[1]) ?? scene.Canvas.FindDeep(ends[1]);
                    if (held == null || over == null)
                    {
                        log.Warning($"--drag: no world object '{ends[0]}' or no object '{ends[1]}'");
                        break;
                    }
                    // Held, not lifted: the picture shows the drag as it stands.
                    scene.PointerDown(scene.Camera.WorldToCanvas(held.Position));
                    var to = over.Space == Space.Ui ? over.Position : scene.Camera.WorldToCanvas(over.Position);
                    var from = scene.Camera.WorldToCanvas(held.Position);
                    for (int i = 1; i <= 4; i++)
                    {
                        scene.PointerMove(System.Numerics.Vector2.Lerp(from, to, i / 4f));
                    }
                    break;
                case ScriptStepKind.Wait:
                    _waitUntil = now + double.Parse(step.Value, CultureInfo.InvariantCulture);
                    break;
            }
        }
    }

    /// <summary>The first object of that name that is shown: panels share field names (the save and the recovery
    /// panel both have an "InputPhone"), and the one on screen is the one meant.</summary>
    private static SceneObject? FindShown(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name && child.ActiveInHierarchy)
            {
                return child;
            }
            if (FindShown(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
