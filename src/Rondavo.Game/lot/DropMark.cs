using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>
/// What the player sees while dragging a car: the car's shadow on the ground under it, and a light on what
/// would take it if the finger were lifted now (the place, the merge partner's place, the road's drop zone or
/// the bin), coloured by what would happen.
/// </summary>
public sealed class DropMark
{
    public static readonly Color MoveColour = new(1f, 1f, 1f, 0.9f);
    public static readonly Color MergeColour = new(0.4f, 1f, 0.35f, 1f);
    public static readonly Color SwapColour = new(0.45f, 0.75f, 1f, 1f);
    public static readonly Color RoadColour = new(1f, 0.85f, 0.2f, 1f);
    public static readonly Color BinColour = new(1f, 0.3f, 0.25f, 1f);

    /// <summary>Draw order of the light: over the parked cars (the car it would merge or swap with shows through
    /// it), under the dragged car's shadow.</summary>
    public const int LightOrder = Car.RestOrder + 2;

    public DropMark(SceneObject light) => Light = light;

    public SceneObject Light { get; }

    /// <summary>What the light shows now (Home when it is hidden).</summary>
    public Landing Showing { get; private set; }

    public void Show(Landing landing, Vector2 at, Vector2 size)
    {
        Showing = landing;
        if (landing == Landing.Home)
        {
            Light.Hide();
            return;
        }
        Light.Position = at;
        Light.Size = size;
        Light.Tint = landing switch
        {
            Landing.Merge => MergeColour,
            Landing.Swap => SwapColour,
            Landing.Road => RoadColour,
            Landing.Bin => BinColour,
            _ => MoveColour,
        };
        Light.Show();
    }

    public void Hide() => Show(Landing.Home, default, default);

    public static DropMark Create(Scene scene)
    {
        var light = scene.CreateObject("DropMark");
        light.AddImage("drop_mark");
        light.Size = ScreenLayout.PlaceSize;
        light.DrawOrder = LightOrder;
        light.Hide();
        return new DropMark(light);
    }
}
