using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Records what a frame drew, in drawing order, when a list is given (the screenshot's object list): each world
/// sprite, and each canvas object that shows something or takes presses, with its layer (the full-screen object
/// drawn last below it) and the scroll view's viewport it is clipped to.
/// </summary>
internal sealed class ObjectListRecorder
{
    private string _layer = DrawnObject.ScreenLayer;

    /// <summary>The list being recorded into, or null when nothing is recorded.</summary>
    public List<DrawnObject>? Into { get; set; }

    /// <summary>A frame begins: the last frame's entries go.</summary>
    public void BeginFrame() => Into?.Clear();

    /// <summary>The canvas begins: on the game's own screen until a full-screen object comes.</summary>
    public void BeginCanvas() => _layer = DrawnObject.ScreenLayer;

    /// <summary>One of the canvas's top objects is drawn next: a full-screen one (a panel's dim, the tutorial's
    /// overlay, the cover) begins a layer.</summary>
    public void TopObject(SceneObject o, Vector2 canvasSize)
    {
        if (Into != null && o.ActiveSelf && o.Size == canvasSize && o.BlocksInput)
        {
            _layer = o.Name;
        }
    }

    public DrawnObject? World(SceneObject o, Rectangle rect)
    {
        if (Into == null)
        {
            return null;
        }
        var drawn = DrawnObject.ForWorld(o, rect);
        Into.Add(drawn);
        return drawn;
    }

    /// <summary>The entry of a canvas object that shows something or takes presses (null for any other).</summary>
    public DrawnObject? Canvas(SceneObject o, Rectangle rect, Rectangle? viewport)
    {
        if (Into == null)
        {
            return null;
        }
        string? control = o.Button != null ? "button" : o.Input != null ? "input" : o.Slider != null ? "slider" : null;
        if (o.Image == null && o.Text == null && o.Look == null && control == null)
        {
            return null;
        }
        var drawn = DrawnObject.ForCanvas(o, rect, _layer, viewport);
        drawn.Control = control;
        drawn.Look = o.Look;
        Into.Add(drawn);
        return drawn;
    }
}
