/*
 * Checks which object the scene reports as hovered and which pointer shape it shows while the
 * mouse rests on buttons, cars, boxes and text fields. A test starts its own host through Start,
 * places the mouse with Hover, then reads the Hovered flags and the scene's Cursor. Where the
 * scene changes under a resting mouse, the first test runs a Step before reading again, because
 * hover is worked out per frame and not at the moment of the change.
 */
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Platform;

public class HoverTests
{
    private static TestHost Start() =>
        TestHost.Start(new TestHostOptions { Prefs = new StoredPrefs().Int("helpStep", 22).ToDisk() });

    [Fact]
    public void AButtonUnderTheMouseIsHoveredUnlessItCannotBePressed()
    {
        using var host = Start();
        var shop = host.Ui("BtnShop").Button!;
        var buy = host.Ui("BtnBuy").Button!;
        host.Hover(shop.Owner);
        Assert.True(shop.Hovered);
        Assert.False(buy.Hovered);
        Assert.Equal(PointerCursor.Hand, host.Scene.Cursor);

        // Disabled: no hover, no hand (the scene looks again every frame).
        shop.Interactable = false;
        host.Step();
        Assert.False(shop.Hovered);
        Assert.Equal(PointerCursor.Arrow, host.Scene.Cursor);
        shop.Interactable = true;
        host.Step();
        Assert.True(shop.Hovered);

        // A panel that opens under the resting mouse takes the hover away from what it covers.
        host.Controller.ShowMessage("سلام");
        host.Step();
        Assert.False(shop.Hovered);
        Assert.Equal(PointerCursor.Arrow, host.Scene.Cursor);

        // The mouse leaves the window.
        host.Hover(null);
        Assert.Equal(default, host.Scene.Hover);
    }

    [Fact]
    public void CarsAndBoxesAreHoveredWhereTheyCanBeTouchedAndFieldsShowTheTextPointer()
    {
        using var host = Start();
        var car = host.PutCar(3, 0);
        var box = host.PutBox(1, 1);
        host.Hover(car.GameObject);
        Assert.True(car.GameObject.Touch!.Hovered);
        Assert.Equal(PointerCursor.Hand, host.Scene.Cursor);
        host.Hover(box.GameObject);
        Assert.True(box.GameObject.Touch!.Hovered);
        // The mouse has one target at a time: moving on to the box must also clear the flag that
        // the car got above.
        Assert.False(car.GameObject.Touch.Hovered);

        // Frozen behind a panel: nothing in the lot answers the mouse.
        host.Tap(host.Ui("BtnSetting"));
        host.Hover(car.GameObject);
        Assert.False(car.GameObject.Touch.Hovered);
        host.Hover(host.Controller.inputFieldName.Owner);
        Assert.Equal(PointerCursor.Text, host.Scene.Cursor);
        // The title is part of the open panel but cannot be pressed or typed in, so the text
        // pointer left by the field must give way to the arrow.
        host.Hover(host.Ui("PanelSetting").FindDeep("Title"));
        Assert.Equal(PointerCursor.Arrow, host.Scene.Cursor);
    }

    [Fact]
    public void WhileACarIsHeldNoButtonLightsUp()
    {
        using var host = Start();
        var car = host.PutCar(3, 0);
        host.Press(car.GameObject);
        // The press on the car has not been lifted yet, so the car still owns the pointer: the
        // button under it stays dark, and the hand seen below comes from the held car.
        host.Hover(host.Ui("BtnShop"));
        Assert.False(host.Ui("BtnShop").Button!.Hovered);
        Assert.Equal(PointerCursor.Hand, host.Scene.Cursor);
        host.Lift();
    }
}
