using Raylib_cs;
using Rondavo.Platform;

namespace Rondavo.Desktop.Rendering;

/// <summary>What every part of a scene's drawing shares in a frame: the scene and the letterbox it is drawn in,
/// the frame's drawing calls and the clip in force, and the pictures and texts they draw from.</summary>
internal sealed class DrawContext
{
    private Scene? _scene;

    public DrawContext(TextureBank textures, TextDrawer text)
    {
        Textures = textures;
        Text = text;
        Clips = new ClipStack(List);
    }

    public TextureBank Textures { get; }

    public TextDrawer Text { get; }

    /// <summary>The frame's drawing calls, kept between frames so that drawing does not allocate.</summary>
    public DrawList List { get; } = new();

    public ClipStack Clips { get; }

    public Scene Scene => _scene ?? throw new InvalidOperationException("no scene is being drawn");

    public Letterbox Box { get; private set; }

    /// <summary>The clip in force (texts outside a scroll view's viewport are not drawn).</summary>
    public Rectangle? Visible => Clips.Current;

    public void Begin(Scene scene, Letterbox box)
    {
        _scene = scene;
        Box = box;
    }
}
