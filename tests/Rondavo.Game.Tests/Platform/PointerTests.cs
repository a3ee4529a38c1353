/*
 * Checks how a press is routed when canvas buttons, modal panels and world objects compete for it,
 * and who receives the drag that follows. The tests build small scenes by hand and count
 * callbacks. Tap expects its target to be reachable, while TryTap reports false when something
 * else, or nothing, would take the press.
 */
using System.Numerics;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Platform;

public class PointerTests
{
    [Fact]
    public void ButtonsComeBeforeTheWorldAndHiddenOrDisabledButtonsTakeNothing()
    {
        using var host = TestHost.Start();
        var scene = host.Scene;
        int clicks = 0, touches = 0;
        var button = Widgets.Button(scene.Canvas, "Test", new Vector2(0, 100), new Vector2(120, 60), "", () => clicks++);

        var thing = scene.CreateObject("Thing");
        // Puts the thing under the button's centre, so one point could reach both. The counts (1,
        // 0) after the first tap show that the button alone took it.
        thing.Position = scene.Camera.CanvasToWorld(new Vector2(0, 100));
        thing.Size = new Vector2(1, 1);
        thing.AddTouchArea().OnTap = () => touches++;

        host.Tap(button.Owner);
        Assert.Equal((1, 0), (clicks, touches));

        button.Interactable = false;
        Assert.False(host.TryTap(button.Owner));
        button.Interactable = true;
        button.Owner.Hide();
        Assert.False(host.TryTap(button.Owner));
        // With the button hidden, the same point now reaches the thing, and the counts go from (1,
        // 0) to (1, 1).
        host.Tap(thing);
        Assert.Equal((1, 1), (clicks, touches));

        // A modal dim covers the world; the tutorial-like overlay that only blocks the canvas does not.
        var modal = Widgets.Modal(scene.Canvas, "Modal", new Vector2(200, 200), startHidden: false);
        Assert.False(host.TryTap(thing));
        modal.BlocksWorldInput = false;
        host.Tap(thing);
        Assert.Equal(2, touches);
    }

    [Fact]
    public void ADragGoesToTheAreaThatWasPressed()
    {
        using var host = TestHost.Start();
        var scene = host.Scene;
        var thing = scene.CreateObject("Dragged");
        thing.Size = new Vector2(1, 1);
        var seen = new List<Vector2>();
        var area = thing.AddTouchArea();
        area.OnDrag = p => thing.Position = p;
        // OnDrag moves the thing during the drag, while this list grows only on release, so its
        // single entry shows that one drag ends exactly once.
        area.OnUp = p => seen.Add(p);
        host.Drag(thing, new Vector2(2, 3));
        Assert.True(Vector2.Distance(new Vector2(2, 3), thing.Position) < 1e-3f);
        Assert.Single(seen);
    }
}
