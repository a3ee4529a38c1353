namespace Rondavo.Platform;

/// <summary>
/// The open panels as the player sees them: a panel is a shown child of the canvas with the modal dim look,
/// and the topmost is the last of them. Its close button is a shown, pressable button whose name says
/// "Close"; a panel that shows none at that moment (a forced update, a wait) offers the player no way out.
/// </summary>
public static class Panels
{
    /// <summary>Whether <paramref name="o"/>, a child of the canvas, is an open panel.</summary>
    public static bool IsOpen(SceneObject o) => o.ActiveSelf && !o.IsDestroyed && o.Look == Widgets.LookDim;

    public static SceneObject? Topmost(Scene scene)
    {
        var children = scene.Canvas.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (IsOpen(children[i]))
            {
                return children[i];
            }
        }
        return null;
    }

    public static Button? CloseButton(SceneObject panel)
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
            if (CloseButton(child) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>Every pressable button shown below <paramref name="panel"/>, in hierarchy order.</summary>
    public static List<Button> PressableButtons(SceneObject panel)
    {
        var list = new List<Button>();
        void Walk(SceneObject o)
        {
            foreach (var child in o.Children)
            {
                if (!child.ActiveSelf || child.IsDestroyed)
                {
                    continue;
                }
                if (child.Button is { CanClick: true } button)
                {
                    list.Add(button);
                }
                Walk(child);
            }
        }
        Walk(panel);
        return list;
    }
}
