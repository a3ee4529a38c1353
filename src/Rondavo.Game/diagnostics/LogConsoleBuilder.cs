using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Diagnostics;

/// <summary>Builds the log console on a canvas: the toggle button at the left edge beside the lot, and the
/// see-through panel over the road with its scrolling text, the clear and lock buttons and the two sliders.</summary>
public static class LogConsoleBuilder
{
    /// <summary>Where the toggle button stands: at the left edge, at the foot of the lot's left column.</summary>
    public static readonly Vector2 TogglePosition = ScreenLayout.LogTogglePosition;

    public static readonly Vector2 PanelCentre = new(0, 120);
    public static readonly Vector2 PanelSize = new(530, 460);

    /// <summary>Captions on the console's white buttons.</summary>
    private static readonly Color Ink = new(0.12f, 0.13f, 0.2f);

    /// <summary>The game scene's console; it wakes right after the controller, so it hears the start.</summary>
    public static void Build(SceneParts parts)
    {
        var (root, console) = Objects(parts.Scene.Canvas);
        parts.Attach(root, console);
    }

    /// <summary>A console on any scene's canvas (a scene without a controller, say); it wakes at once. With
    /// <paramref name="savelogInFile"/> it also copies every message into the log file through
    /// <paramref name="fileWriter"/>.</summary>
    public static LogManager Create(SceneObject canvas, bool savelogInFile = false, Action<string>? fileWriter = null)
    {
        var (root, console) = Objects(canvas);
        console.SavelogInFile = savelogInFile;
        console.fileWriter = fileWriter;
        return root.AddBehaviour(console);
    }

    private static (SceneObject Root, LogManager Console) Objects(SceneObject canvas)
    {
        var console = new LogManager();
        var root = Widgets.Node(canvas, "LogManager", Vector2.Zero);

        var panel = Widgets.Node(root, LogManager.PanelName, PanelCentre, PanelSize);
        panel.AddImage("button_white").Color = new Color(0f, 0f, 0f, 0.2f);
        // The text lies on a dark backing of its own, so it reads whatever the fade slider makes of the panel.
        var view = Widgets.Node(panel, "Log View", new Vector2(0, 0), new Vector2(510, 340));
        view.AddImage("button_white").Color = new Color(0.04f, 0.05f, 0.09f, 0.82f);
        var content = Widgets.Node(view, "Log Content", Vector2.Zero, new Vector2(510, 0));
        view.AddScrollView(content);
        var text = Widgets.Label(content, LogManager.TextName, Vector2.Zero, new Vector2(500, 0), "", LogManager.BaseFontSize, TextAlign.Left);
        text.RichText = true;

        var zoom = Widgets.Node(panel, LogManager.ZoomName, new Vector2(-130, -200), new Vector2(230, Widgets.MinControlHeight)).AddSlider();
        var fade = Widgets.Node(panel, LogManager.FadeName, new Vector2(130, -200), new Vector2(230, Widgets.MinControlHeight)).AddSlider();
        zoom.Value = 0f;
        fade.Value = 0.2f;
        zoom.OnValueChanged += _ => console.Zoom();
        fade.OnValueChanged += _ => console.Fade();

        // Beside the panel, not in it: they must work while the panel lets touches through.
        Small(root, LogManager.ClearName, new Vector2(-200, 320), "Clear", console.Clear);
        Small(root, LogManager.LockName, new Vector2(-100, 320), LogManager.LockCaption, console.Lock);
        Small(root, LogManager.ToggleName, TogglePosition, "Log", console.ShowLog);
        return (root, console);
    }

    private static void Small(SceneObject root, string name, Vector2 position, string caption, Action onClick)
    {
        bool toggle = name == LogManager.ToggleName;
        var button = Widgets.Button(root, name, position, toggle ? ScreenLayout.LogToggleSize : new Vector2(90, Widgets.MinControlHeight), caption, onClick, toggle ? 18 : LogManager.LockCaptionSize);
        button.Owner.Image!.Sprite = "button_white";
        button.Owner.Find("Text")!.Text!.Color = Ink;
    }
}
