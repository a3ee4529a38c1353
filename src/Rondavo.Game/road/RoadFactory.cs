using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>The templates of the road: the road copy of a car and the slot lamp.</summary>
public static class RoadFactory
{
    /// <summary>Draw order of the road copies: above the road and its lamps, below the cars in the lot.</summary>
    public const int RoadCarOrder = 12;

    /// <summary>The road copy of a car of <paramref name="carIndex"/>: its picture faces along +x, with two
    /// flames and two smoke puffs behind it.</summary>
    public static MoveCar CreateRoadCar(Scene scene, int carIndex)
    {
        var o = scene.CreateObject("MoveCar" + (carIndex + 1));
        o.Size = ScreenLayout.CarSize;
        o.DrawOrder = RoadCarOrder;
        o.AddImage(CarSprites.Road(carIndex));
        o.AddBody();
        var copy = new MoveCar();
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? 0.22f : -0.22f;
            var flame = o.CreateChild("Nitro" + i);
            flame.LocalPosition = new Vector2(-0.85f, side);
            flame.Size = new Vector2(0.4f, 0.25f);
            flame.AddImage("flame");
            flame.DrawOrder = RoadCarOrder - 1;
            flame.Hide();
            copy.objNitro.Add(flame);
            var smoke = o.CreateChild("Dod" + i);
            smoke.LocalPosition = new Vector2(-0.85f, side);
            smoke.Size = new Vector2(0.35f, 0.35f);
            smoke.AddImage("smoke");
            smoke.DrawOrder = RoadCarOrder - 1;
            copy.dodObjects.Add(smoke);
        }
        o.AddBehaviour(copy);
        return copy;
    }

    /// <summary>World size of a lamp: a flat light, so that the most slots fit beside the left straight.</summary>
    public static readonly Vector2 LampSize = new(20f / ScreenLayout.PixelsPerUnit, 9f / ScreenLayout.PixelsPerUnit);

    /// <summary>A lamp of the slot column under <paramref name="manager"/>. The slot stands on the column (on
    /// the lane's centre line); its light stands beside the lane, in the grass.</summary>
    public static RunSlot CreateSlot(SceneObject manager)
    {
        var o = manager.CreateChild("RunSlot");
        // In the slot's own units: the manager's scale and the slot's 0.2.
        float unit = ScreenLayout.RunSlotScale * 0.2f;
        var lamp = o.CreateChild("Lamp");
        lamp.LocalPosition = new Vector2(ScreenLayout.RunSlotLampOffset / unit, 0f);
        lamp.Size = LampSize / unit;
        lamp.DrawOrder = 3;
        var slot = new RunSlot
        {
            spriteRun = lamp.AddImage(RoadSprites.SlotEmpty),
            empty = [RoadSprites.SlotEmpty],
            full = [RoadSprites.SlotFull],
        };
        o.AddBehaviour(slot);
        return slot;
    }
}
