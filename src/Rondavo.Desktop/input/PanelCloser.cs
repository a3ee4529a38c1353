using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Desktop.Input;

/// <summary>
/// What Escape does: it closes the topmost open panel, the way the player would. The topmost panel is the
/// last shown child of the canvas with the modal dim look. Its close button (a shown, pressable button whose
/// name contains "Close") is pressed, so the panel's own closing logic runs. A panel that offers the player
/// no way out at that moment (a forced update, a wait) stays: Escape cannot do what the mouse cannot.
/// </summary>
public static class PanelCloser
{
    /// <summary>Closes the topmost panel through its close button; returns it, or null when nothing closed.</summary>
    public static SceneObject? CloseTopmost(Scene scene, Controller? controller)
    {
        var panel = Topmost(scene);
        if (panel == null)
        {
            return null;
        }
        var close = FindCloseButton(panel);
        if (close == null)
        {
            return null;
        }
        close.Click();
        return panel;
    }

    public static SceneObject? Topmost(Scene scene)
    {
        var children = scene.Canvas.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed && child.Look == Widgets.LookDim)
            {
                return child;
            }
        }
        return null;
    }

    public static Button? FindCloseButton(SceneObject panel)
    {
        foreach (var child in panel.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }
            if (child.Button is { CanClick: true } button && child.Name.Contains("Close", StringComparison.OrdinalIgnoreCase))
            {
                return button;
            }
            if (FindCloseButton(child) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }
}
