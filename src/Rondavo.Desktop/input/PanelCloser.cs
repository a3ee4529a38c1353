using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Desktop.Input;

/// <summary>
/// What Escape does: it closes the topmost open panel, the way the player would. The topmost panel is the
/// last shown child of the canvas with the modal dim look. Its close button (a shown, pressable button whose
/// name contains "Close") is pressed, so the panel's own closing logic runs. A panel without one is hidden,
/// and if no other dimmed panel is left open, a frozen lot is unfrozen through the controller.
/// </summary>
public static class PanelCloser
{
    public static SceneObject? CloseTopmost(Scene scene, Controller? controller)
    {
        var panel = Topmost(scene);
        if (panel == null)
        {
            return null;
        }
        var close = FindCloseButton(panel);
        if (close != null)
        {
            close.Click();
            return panel;
        }
        panel.Hide();
        if (Topmost(scene) == null && controller?.parkingManager is { IsFrozen: true } lot)
        {
            lot.EnableCarInPark();
        }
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
