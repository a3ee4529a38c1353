/*
 * Builds the lot's three kinds of object by code: each method makes a scene object, gives it
 * pictures, animators, sound and touch, then attaches the behaviour that holds references to those
 * parts. A place is born as a child of the lot, while cars and boxes start loose in the scene.
 * Nothing here sets a controller, an index or the place an occupant stands on, so the caller must
 * fill these in before the behaviour is used.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>The templates of the lot: places, cars and gift boxes as scene objects with their parts.</summary>
public static class LotFactory
{
    public static ParkingPlace CreatePlace(SceneObject lot)
    {
        var o = lot.CreateChild("Place");
        o.Size = ScreenLayout.PlaceSize;
        o.AddImage("place");
        o.DrawOrder = 5;
        var light = o.CreateChild("Light");
        light.Size = ScreenLayout.PlaceSize;
        light.AddImage("place_light");
        light.DrawOrder = 6;
        var unlock = o.CreateChild("Unlock");
        unlock.Size = ScreenLayout.PlaceSize;
        var back = o.CreateChild("Back");
        back.Size = ScreenLayout.PlaceSize * 0.6f;
        back.AddImage("away");
        back.DrawOrder = 7;
        back.Hide();
        var trail = o.CreateChild("XPTrail");
        trail.Size = new Vector2(0.4f, 0.4f);
        trail.AddImage("xp_mote");
        // Above even a dragged car (21), whereas the place's other layers, 5 to 8, lie under
        // parked cars (15).
        trail.DrawOrder = 40;
        trail.Hide();
        var help = o.CreateChild("Help");
        help.Size = ScreenLayout.PlaceSize;
        help.AddImage("place_help");
        help.DrawOrder = 8;
        help.Hide();
        var place = new ParkingPlace
        {
            animLight = light.AddAnimator(),
            UnlockPlace = unlock.AddAnimator(),
            objBack = back,
            XPTrail = trail,
            helpPlace = help,
        };
        o.AddBehaviour(place);
        return place;
    }

    /// <summary>A car of <paramref name="carIndex"/>, not yet on a place (the caller attaches it).</summary>
    public static Car CreateCar(Scene scene, CarTables tables, CarTemplate template, int carIndex)
    {
        var o = scene.CreateObject("Car" + template.level);
        // Freezing the lot looks occupants up by this tag; an untagged car would stay touchable.
        o.Tag = ParkingPlace.CarTag;
        o.Size = ScreenLayout.ParkedCarSize;
        o.DrawOrder = Car.RestOrder;
        // The index must be the template's level less one (level 5, index 4), because CarIndex is
        // derived from the level and picks the road copy.
        o.AddImage(tables.activeCar[carIndex]);
        // Cast on the ground while the car is held: down and to the left of it, under it.
        var shadow = o.CreateChild("Shadow");
        shadow.Size = ScreenLayout.ParkedCarSize;
        shadow.LocalPosition = new Vector2(-0.12f, -0.2f);
        shadow.AddImage(tables.activeCar[carIndex]).Color = new Color(0f, 0f, 0f, 0.4f);
        // Gives 20: over parked cars (15) and the drop light (17), just under the dragged car
        // (21).
        shadow.DrawOrder = Car.DragOrder - 1;
        shadow.Hide();
        var touch = o.AddTouchArea();
        var car = new Car
        {
            animator = o.AddAnimator(),
            audioSource = o.AddAudio(),
            shadow = shadow,
        };
        // FinishRound switches the group before it plays the lap sound.
        car.audioSource.Group = MixerGroups.Master;
        car.Setup(template);
        car.BindTouch(touch);
        o.AddBehaviour(car);
        return car;
    }

    public static GiftBox CreateBox(Scene scene)
    {
        var o = scene.CreateObject("Box");
        o.Tag = ParkingPlace.BoxTag;
        o.Size = ScreenLayout.BoxSize;
        o.DrawOrder = Car.RestOrder;
        // Box0 is only a starting picture; SetUpBox replaces it with the chosen look.
        var box = new GiftBox
        {
            spriteBox = o.AddImage(CarSprites.Box0),
            animtor = o.AddAnimator(),
            openGiftCar = o.AddAudio(),
        };
        box.openGiftCar.Clip = SoundClips.BoxOpen;
        var touch = o.AddTouchArea();
        // Repeated taps are harmless, since Open returns early once opened is set.
        touch.OnTap = box.Open;
        o.AddBehaviour(box);
        return box;
    }
}
