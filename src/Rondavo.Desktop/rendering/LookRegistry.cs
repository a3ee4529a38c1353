using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;
using static Rondavo.Desktop.Rendering.DrawColours;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// The window's own drawings of objects by their look (<see cref="SceneObject.Look"/>): what is drawn under an
/// object's picture (the modal dim, a card with its title band, the wallet bar, the splash), over it (the sparkles
/// of an offer that wants to be seen), and how an object breathes (something that waits for the player). A new
/// look is one entry here; a look nobody draws leaves the object as it is.
/// </summary>
internal sealed class LookRegistry
{
    private static readonly RColor Dim = new(8, 10, 20, 150);

    private readonly Dictionary<string, Look> _looks = new(StringComparer.Ordinal);
    private readonly DrawContext _context;
    private readonly PictureDrawer _pictures;

    public LookRegistry(DrawContext context, PictureDrawer pictures)
    {
        _context = context;
        _pictures = pictures;
        Add(Widgets.LookDim, new Look(Under: (_, centre, size, alpha) => List.Rectangle(Rect(centre, size), Fade(Dim, alpha))));
        Add(Widgets.LookCard, new Look(Under: Card));
        Add(Widgets.LookBar, new Look(Under: Bar));
        Add("splash", new Look(Under: Splash));
        Add("particles", new Look(Over: Sparkles));
        // Something waits for the player: it breathes.
        Add("attention", new Look(Breath: time =>
        {
            float beat = MathF.Sin((float)time * MathF.Tau / 0.9f);
            return (1f + 0.08f * beat, 0.7f + 0.3f * beat);
        }));
    }

    /// <summary>Draws a look for an object at its centre and size on the screen, faded by <paramref name="alpha"/>.</summary>
    public delegate void Drawing(SceneObject o, Vector2 centre, Vector2 size, float alpha);

    /// <summary>How an object of a look is drawn: under its picture, over it, and its scale and alpha at a
    /// moment of real time; any may be missing.</summary>
    public sealed record Look(Drawing? Under = null, Drawing? Over = null, Func<double, (float Scale, float Alpha)>? Breath = null);

    private DrawList List => _context.List;

    private float BoxScale => _context.Box.Scale;

    public void Add(string name, Look look)
    {
        if (!_looks.TryAdd(name, look))
        {
            throw new ArgumentException($"the look '{name}' is given twice", nameof(name));
        }
    }

    public Look? Find(string? name) => name != null && _looks.TryGetValue(name, out var look) ? look : null;

    private void Card(SceneObject o, Vector2 centre, Vector2 size, float alpha)
    {
        if (o.Image != null)
        {
            return;
        }
        _pictures.Draw("card", centre, size, 0, false, Fade(RColor.White, alpha), 1, FillMethod.Horizontal);
        if (HasTitle(o))
        {
            List.Rounded(TitleBand(centre, size, BoxScale), 0.35f, 8, Fade(new RColor(255, 255, 255, 16), alpha));
        }
    }

    /// <summary>The title band of a card drawn at a centre and size: the same height on every card, whatever
    /// the card's size.</summary>
    public static Rectangle TitleBand(Vector2 centre, Vector2 size, float boxScale)
    {
        float inset = 10 * boxScale;
        return new Rectangle(centre.X - size.X / 2 + inset, centre.Y - size.Y / 2 + 8 * boxScale, size.X - 2 * inset, Widgets.CardTitleBand * boxScale);
    }

    /// <summary>A card shows its title band only when a title stands in it (a shown text there): a message
    /// without a title is a card without a band, never a blank band above it.</summary>
    public static bool HasTitle(SceneObject card)
    {
        float bandBottom = card.Size.Y / 2 - 8 - Widgets.CardTitleBand;
        foreach (var child in card.Children)
        {
            if (child.ActiveSelf && child.Text is { Value.Length: > 0 } && child.Input == null && child.Button == null
                && child.LocalPosition.Y > bandBottom)
            {
                return true;
            }
        }
        return false;
    }

    private void Bar(SceneObject o, Vector2 centre, Vector2 size, float alpha)
    {
        if (o.Image != null)
        {
            return;
        }
        var bar = Rect(centre, size);
        List.GradientV((int)bar.X, (int)bar.Y, (int)bar.Width, (int)bar.Height, Fade(new RColor(28, 44, 92, 255), alpha), Fade(new RColor(18, 28, 64, 255), alpha));
        List.GradientV((int)bar.X, (int)(bar.Y + bar.Height), (int)bar.Width, (int)(8 * BoxScale), Fade(new RColor(0, 0, 0, 90), alpha), new RColor(0, 0, 0, 0));
    }

    private void Splash(SceneObject o, Vector2 centre, Vector2 size, float alpha)
    {
        var splash = Rect(centre, size);
        List.GradientV((int)splash.X, (int)splash.Y, (int)splash.Width, (int)splash.Height, Fade(new RColor(255, 201, 40, 255), alpha), Fade(new RColor(255, 138, 31, 255), alpha));
        var carSize = new Vector2(300, 200) * BoxScale;
        _pictures.Draw("car/0", centre + new Vector2(0, -40 * BoxScale), carSize, 0, false, Fade(RColor.White, alpha), 1, FillMethod.Horizontal);
        var title = _context.Text.Layout("Rondavo", 64, 0, bold: true);
        _context.Text.Draw(title, centre + new Vector2(0, -250 * BoxScale), size, BoxScale, TextAlign.Center, Fade(new RColor(30, 34, 51, 255), alpha), null);
    }

    /// <summary>Twinkling sparkles over an object's rectangle (an offer that wants to be seen).</summary>
    private void Sparkles(SceneObject o, Vector2 centre, Vector2 size, float alpha)
    {
        float t = (float)_context.Scene.RealTime;
        for (int i = 0; i < 10; i++)
        {
            // Fixed places from the index, each twinkling on its own beat.
            float px = ((i * 0.6180339f) % 1f - 0.5f) * size.X;
            float py = ((i * 0.3819660f + 0.37f) % 1f - 0.5f) * size.Y;
            float shine = MathF.Max(0f, MathF.Sin(t * 3f + i * 1.7f));
            float r = (3f + 4f * shine) * BoxScale;
            var at = centre + new Vector2(px, py);
            var colour = new RColor((byte)255, (byte)244, (byte)180, (byte)Math.Clamp(shine * alpha * 230f, 0, 255));
            List.Line(at - new Vector2(r, 0), at + new Vector2(r, 0), 2f * BoxScale, colour);
            List.Line(at - new Vector2(0, r), at + new Vector2(0, r), 2f * BoxScale, colour);
        }
    }
}
