using System.Numerics;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Players.Simulated;

/// <summary>
/// The player's finger on the screen: taps, drags and typing through the test host, after checking that the
/// press would really reach what the player aims at (a hidden, covered or disabled control is not pressed).
/// </summary>
public sealed class PlayerHand(TestHost host)
{
    public TestHost Host { get; } = host;

    /// <summary>Taps a control or a world object; false when the player could not reach it.</summary>
    public bool Tap(SceneObject? target) =>
        target is { IsDestroyed: false } && target.ActiveInHierarchy && Host.TryTap(target);

    /// <summary>Taps the control of that name inside <paramref name="root"/>.</summary>
    public bool Tap(SceneObject root, string name) => Tap(root.FindDeep(name));

    /// <summary>Whether a control is on the screen and can be pressed.</summary>
    public static bool Usable(SceneObject? control) =>
        control is { IsDestroyed: false, ActiveInHierarchy: true } && (control.Button == null || control.Button.CanClick);

    /// <summary>Presses a car, drags it to a world point and lifts the finger there.</summary>
    public bool Drag(Car car, Vector2 worldPoint)
    {
        var o = car.GameObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return false;
        }
        GameContext.Enter(Host.Scene);
        var at = Host.Scene.Camera.WorldToCanvas(o.Position);
        if (Host.Scene.Reach(at).Area?.Owner != o)
        {
            return false;
        }
        Host.Press(o);
        Host.DragTo(worldPoint);
        Host.Lift();
        return true;
    }

    /// <summary>Scrolls the list holding <paramref name="target"/> until it can be pressed, then taps it.</summary>
    public bool TapInList(SceneObject target)
    {
        ScrollView? scroll = null;
        for (var p = target.Parent; p != null && scroll == null; p = p.Parent)
        {
            scroll = p.Scroll;
        }
        if (scroll == null)
        {
            return Tap(target);
        }
        float start = scroll.VerticalNormalizedPosition;
        // Look near where the list stands first, as a thumb would, then through the whole list.
        foreach (float position in Positions(start))
        {
            scroll.VerticalNormalizedPosition = position;
            Scene.LayOut(Host.Scene.Canvas);
            if (Host.Scene.HitTestCanvas(target.Position) == target)
            {
                return Tap(target);
            }
        }
        return false;
    }

    /// <summary>Types <paramref name="text"/> into an input field, clearing what it held first.</summary>
    public bool Type(TextInput input, string text)
    {
        if (!Tap(input.Owner))
        {
            return false;
        }
        while (input.Text.Length > 0)
        {
            input.Backspace();
        }
        foreach (char ch in text)
        {
            input.Type(ch);
        }
        return input.Text == text;
    }

    private static IEnumerable<float> Positions(float start)
    {
        yield return start;
        for (int step = 100; step >= 0; step -= 2)
        {
            yield return step / 100f;
        }
    }
}
