using Raylib_cs;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Draws a scene as it stands: the lawn, the world's sprites seen through the camera (<see cref="WorldDrawer"/>),
/// then the canvas in hierarchy order on top (<see cref="CanvasDrawer"/>), each object with its look
/// (<see cref="LookRegistry"/>), its pictures (<see cref="PictureDrawer"/>), texts and controls. A frame is first
/// listed as drawing calls and then drawn, straight or into the kept frame; on request it records the object list
/// of what it drew (<see cref="ObjectListRecorder"/>), and it remembers where the text fields' texts went for the
/// caret (<see cref="CaretHitTest"/>). It keeps its lists between frames so that drawing does not allocate.
/// </summary>
internal sealed class SceneRenderer
{
    private readonly DrawContext _context;
    private readonly ObjectListRecorder _recorder = new();
    private readonly CaretHitTest _caret = new();
    private readonly WorldDrawer _world;
    private readonly CanvasDrawer _canvas;

    public SceneRenderer(TextureBank textures, TextDrawer text, EffectTable effects)
    {
        _context = new DrawContext(textures, text);
        var pictures = new PictureDrawer(_context);
        var labels = new LabelDrawer(_context);
        var controls = new ControlDrawer(_context, pictures, _caret);
        _world = new WorldDrawer(_context, effects, pictures, labels, _recorder);
        _canvas = new CanvasDrawer(_context, effects, new LookRegistry(_context, pictures), pictures, labels, controls, _recorder);
    }

    /// <summary>Objects drawn in the last frame with their screen rectangles (the smoke test reads them).</summary>
    public List<DrawnObject>? Record
    {
        get => _recorder.Into;
        set => _recorder.Into = value;
    }

    /// <summary>The caret index nearest to a screen point in a text field as last drawn (a click places the
    /// caret there), or null when the field was not drawn.</summary>
    public int? CaretIndexAt(TextInput input, float screenX, float screenY) => _caret.CaretIndexAt(input, screenX, screenY);

    /// <summary>Draws a scene straight onto the current target.</summary>
    public void Draw(Scene scene, Letterbox box)
    {
        ListFrame(scene, box);
        _context.List.DrawAll();
    }

    /// <summary>Draws a scene into <paramref name="cache"/>, which keeps the window's last frame and draws again only
    /// what changed, and copies it onto the window (<paramref name="width"/> by <paramref name="height"/>, bars
    /// of <paramref name="bars"/> beside the game). Without a render texture it draws straight onto the window.</summary>
    public void DrawCached(Scene scene, Letterbox box, FrameCache cache, int width, int height, RColor bars)
    {
        ListFrame(scene, box);
        if (cache.Update(_context.List, width, height, bars, _context.Textures.Version * 31 + _context.Text.Atlas.Resets))
        {
            cache.Present();
        }
        else
        {
            Raylib.ClearBackground(bars);
            _context.List.DrawAll();
            cache.WindowTouched();
        }
    }

    /// <summary>The frame's drawing calls, in the context's list.</summary>
    private void ListFrame(Scene scene, Letterbox box)
    {
        // Between frames: the text caches drop what the frames before have not drawn for a while.
        _context.Text.EndFrame();
        int resets = _context.Text.Atlas.Resets;
        ListOnce(scene, box);
        if (_context.Text.Atlas.Resets != resets)
        {
            // The glyph atlas started over part way: the glyphs listed before it did are no longer where the
            // list says, so the frame is listed again (every glyph it shows is in the fresh atlas now).
            ListOnce(scene, box);
        }
    }

    private void ListOnce(Scene scene, Letterbox box)
    {
        var list = _context.List;
        list.Clear();
        _context.Text.Into = list;
        try
        {
            ListScene(scene, box);
        }
        finally
        {
            _context.Text.Into = null;
        }
    }

    private void ListScene(Scene scene, Letterbox box)
    {
        _context.Begin(scene, box);
        _caret.Clear();
        _recorder.BeginFrame();
        var canvasRect = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        DrawBackground(canvasRect);
        _context.Clips.Push(canvasRect);
        _world.Draw(scene.World);
        _canvas.Draw(scene);
        _context.Clips.Pop();
    }

    /// <summary>The lawn behind everything: a plain gradient, the cheapest full-screen fill for a software renderer.</summary>
    private void DrawBackground(Rectangle rect) =>
        _context.List.GradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), new RColor(143, 212, 127, 255), new RColor(79, 158, 76, 255));
}
