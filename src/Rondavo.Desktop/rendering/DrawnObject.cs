using Raylib_cs;
using Rondavo.Platform;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// One object as the last recorded frame drew it, in screen pixels: what the screenshot's object list
/// (FILE.objects.json) holds, so that tests can check the composition without reading pixels.
/// </summary>
internal sealed class DrawnObject
{
    /// <summary>The layer of everything on the game's screen that is not inside a full-screen panel.</summary>
    public const string ScreenLayer = "screen";

    /// <summary>The layer of the world's sprites (the road, the lot and what stands on them).</summary>
    public const string WorldLayer = "world";

    /// <summary>The look recorded for a card drawn without its title band (it has no title).</summary>
    public const string PlainCardLook = "plain card";

    public required string Name { get; init; }

    /// <summary>The names from the top of its tree down to it, joined by "/".</summary>
    public required string Path { get; init; }

    /// <summary><see cref="WorldLayer"/>, <see cref="ScreenLayer"/>, or the name of the full-screen object (a
    /// modal's dim, the tutorial's overlay, the splash) drawn last below it: everything drawn over one such
    /// object until the next is one layer.</summary>
    public required string Layer { get; init; }

    /// <summary>The path of the card the object lies on, if any.</summary>
    public string? Panel { get; init; }

    public required bool World { get; init; }

    public required Rectangle Rect { get; init; }

    /// <summary>The viewport of the scroll view the object is drawn in (nothing of it shows outside).</summary>
    public Rectangle? Clip { get; init; }

    public string? Sprite { get; set; }

    /// <summary>"button", "input" or "slider": something the player presses or drags.</summary>
    public string? Control { get; set; }

    /// <summary>"card", "dim", "bar" and the like.</summary>
    public string? Look { get; set; }

    public string? Text { get; set; }

    /// <summary>Where the text's letters were drawn (its lines' extent), which may be smaller or larger than
    /// <see cref="Rect"/>.</summary>
    public Rectangle? TextRect { get; set; }

    /// <summary>The recorded description of a canvas object: its path, its layer and its card.</summary>
    public static DrawnObject ForCanvas(SceneObject o, Rectangle rect, string layer, Rectangle? clip)
    {
        SceneObject? panel = null;
        for (var p = o; p != null && panel == null; p = p.Parent)
        {
            if (p.Look == Widgets.LookCard)
            {
                panel = p;
            }
        }
        return new DrawnObject { Name = o.Name, Path = PathOf(o), Layer = layer, Panel = panel == null ? null : PathOf(panel), World = false, Rect = rect, Clip = clip };
    }

    public static DrawnObject ForWorld(SceneObject o, Rectangle rect) =>
        new() { Name = o.Name, Path = PathOf(o), Layer = WorldLayer, World = true, Rect = rect };

    private static string PathOf(SceneObject o)
    {
        string path = o.Name;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }
        return path;
    }
}
