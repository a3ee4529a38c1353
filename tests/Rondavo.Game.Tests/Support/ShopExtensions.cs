using System.Text.Json.Nodes;
using Rondavo.Content;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Support;

/// <summary>Reaching controls inside scrolling lists, and game data with a few values changed.</summary>
public static class ShopExtensions
{
    /// <summary>Scrolls the list holding <paramref name="target"/> until the player can reach it, then taps it.</summary>
    public static void TapInList(this TestHost host, SceneObject target)
    {
        var scroll = FindScroll(target) ?? throw new InvalidOperationException($"'{target.Name}' is in no list.");
        for (int step = 100; step >= 0; step--)
        {
            scroll.VerticalNormalizedPosition = step / 100f;
            Scene.LayOut(host.Scene.Canvas);
            if (host.Scene.HitTestCanvas(target.Position) == target)
            {
                host.Tap(target);
                return;
            }
        }
        throw new InvalidOperationException($"'{target.Name}' cannot be reached in its list.");
    }

    /// <summary>The game's data with some cars changed (for example a price rise of 15 %).</summary>
    public static GameContent ContentWithCars(Action<JsonArray> change) =>
        GameContent.Load(name =>
        {
            string text = GameContent.ReadResource(name);
            if (name != "cars.json")
            {
                return text;
            }
            var root = JsonNode.Parse(text)!;
            change(root["cars"]!.AsArray());
            return root.ToJsonString();
        });

    private static ScrollView? FindScroll(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.Scroll != null)
            {
                return p.Scroll;
            }
        }
        return null;
    }
}
