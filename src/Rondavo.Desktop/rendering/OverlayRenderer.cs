using System.Numerics;
using Raylib_cs;
using Rondavo.Core;
using Rondavo.Desktop.Platform;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>What the desktop draws over the game itself: the notices (toasts) and the placeholder video of
/// the ad layer, which takes the mouse while it plays.</summary>
internal sealed class OverlayRenderer
{
    private readonly TextDrawer _text;
    private readonly TextureBank _textures;
    private readonly DesktopAdNetwork _ads;
    private readonly Toasts _toasts;

    public OverlayRenderer(TextDrawer text, TextureBank textures, DesktopAdNetwork ads, Toasts toasts)
    {
        _text = text;
        _textures = textures;
        _ads = ads;
        _toasts = toasts;
    }

    /// <summary>Canvas rectangles of the video's parts (centre and size), top down: the title, the road the
    /// taxi drives, the progress bar, the line under it (seconds left, or the reward ready), the collect
    /// button, and the close button in the top corner. None overlaps another.</summary>
    public static readonly (Vector2 Centre, Vector2 Size) CloseButton = (new Vector2(220, 420), new Vector2(64, 64));
    public static readonly (Vector2 Centre, Vector2 Size) Title = (new Vector2(0, 300), new Vector2(500, 56));
    public static readonly (Vector2 Centre, Vector2 Size) Road = (new Vector2(0, -85), new Vector2(540, 90));
    public static readonly (Vector2 Centre, Vector2 Size) ProgressBar = (new Vector2(0, -170), new Vector2(420, 16));
    public static readonly (Vector2 Centre, Vector2 Size) StatusLine = (new Vector2(0, -215), new Vector2(500, 48));
    public static readonly (Vector2 Centre, Vector2 Size) CollectButton = (new Vector2(0, -300), new Vector2(300, 84));

    /// <summary>True while the video covers the game (the game's pointer gets nothing then).</summary>
    public bool TakesInput => _ads.Playing != null;

    public void Poll(Letterbox box)
    {
        // One early exit serves both "no video" and "no click". Escape is tested inside it because
        // a key needs no pointer position.
        if (_ads.Playing == null || !Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (_ads.Playing != null && Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                _ads.Close();
            }
            return;
        }
        var point = box.ScreenToCanvas(Raylib.GetMousePosition());
        // The cross works at any moment, the collect button only once Finished is true, which is
        // also the only time DrawVideo paints it.
        if (Inside(CloseButton, point) || (_ads.Finished && Inside(CollectButton, point)))
        {
            _ads.Close();
        }
    }

    /// <summary>
    /// Half the size is allowed on either side of the centre, edges included: the close button
    /// takes x 188 to 252 and y 388 to 452.
    /// </summary>
    private static bool Inside((Vector2 Centre, Vector2 Size) r, Vector2 p) =>
        MathF.Abs(p.X - r.Centre.X) <= r.Size.X / 2 && MathF.Abs(p.Y - r.Centre.Y) <= r.Size.Y / 2;

    /// <summary>Canvas centre of the first toast, and the step down to the next: over the wallet bar, above every
    /// panel's title, which a toast must never hide.</summary>
    public const float ToastTop = 440f;
    public const float ToastStep = 84f;
    public static readonly Vector2 ToastSize = new(520, 76);

    /// <summary>Whether the last <see cref="Draw"/> drew anything.</summary>
    public bool Drawn { get; private set; }

    /// <summary>Draws the video ad and the toasts over the frame; false when there was nothing to draw. With
    /// <paramref name="record"/> each toast is also listed there (the screenshot's object list).</summary>
    public bool Draw(Letterbox box, double realNow, List<DrawnObject>? record = null)
    {
        bool drew = false;
        if (_ads.Playing != null)
        {
            DrawVideo(box, realNow);
            drew = true;
        }
        _toasts.Expire(realNow);
        float y = ToastTop;
        foreach (var toast in _toasts.Items)
        {
            var (rect, letters) = DrawToast(box, toast, y);
            record?.Add(new DrawnObject
            {
                Name = "Toast",
                Path = "Overlay/Toast",
                Layer = "overlay",
                World = false,
                Rect = rect,
                Look = "toast",
                Text = toast.Message.Length == 0 ? toast.Title : toast.Title + "\n" + toast.Message,
                TextRect = letters,
            });
            y -= ToastStep;
            drew = true;
        }
        Drawn = drew;
        return drew;
    }

    private void DrawVideo(Letterbox box, double realNow)
    {
        float s = box.Scale;
        var full = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        Raylib.DrawRectangleGradientV((int)full.X, (int)full.Y, (int)full.Width, (int)full.Height, new RColor(20, 24, 48, 255), new RColor(60, 30, 90, 255));
        var centre = box.CanvasToScreen(Vector2.Zero);
        // The "video": a taxi drives across a road while the sky turns.
        float t = (float)_ads.Progress;
        var road = Rect(box, Road.Centre, Road.Size);
        Raylib.DrawRectangleRec(road, new RColor(47, 52, 65, 255));
        for (int i = 0; i < 8; i++)
        {
            float x = (float)((i * 90 - realNow * 240) % 720 + 720) % 720 - 90;
            Raylib.DrawRectangleRec(new Rectangle(full.X + x * s, road.Y + road.Height / 2 - 3 * s, 50 * s, 6 * s), new RColor(255, 216, 77, 255));
        }
        int level = (int)(realNow * 1.5) % 70;
        string key = "car/" + level;
        var carSize = new Vector2(240, 160) * s;
        var car = _textures.Get(key, new Vector2(120, 80), carSize);
        // From one edge to the other, the whole taxi on the screen all the way.
        float margin = carSize.X * 0.5f + 8 * s;
        var carAt = new Vector2(full.X + margin + (full.Width - 2 * margin) * t, road.Y - carSize.Y * 0.35f + MathF.Sin((float)realNow * 12) * 2 * s);
        Raylib.DrawTexturePro(car.Texture, new Rectangle(0, 0, car.Texture.Width, car.Texture.Height), new Rectangle(carAt.X, carAt.Y, carSize.X, carSize.Y), carSize / 2, 0, RColor.White);
        bool paid = !_ads.PlayingFullScreen;
        DrawText(box, paid ? DesktopTexts.VideoTitle : DesktopTexts.AdTitle, Title.Centre, 40, RColor.White, bold: true);
        // Progress bar and, under it, what is left.
        var bar = Rect(box, ProgressBar.Centre, ProgressBar.Size);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new RColor(255, 255, 255, 60));
        Raylib.DrawRectangleRounded(bar with { Width = bar.Width * t }, 1f, 8, new RColor(255, 201, 40, 255));
        if (_ads.Finished)
        {
            DrawText(box, paid ? DesktopTexts.VideoDone : DesktopTexts.AdDone, StatusLine.Centre, 32, RColor.White, bold: true);
            var (c, size) = CollectButton;
            var rect = Rect(box, c, size);
            // Deep enough under white letters to read as the game's own buttons do.
            Raylib.DrawRectangleRounded(rect, 0.4f, 10, paid ? new RColor(35, 155, 58, 255) : new RColor(47, 98, 214, 255));
            DrawText(box, paid ? DesktopTexts.VideoCollect : DesktopTexts.AdClose, c, 32, RColor.White, bold: true);
        }
        else
        {
            int left = (int)Math.Ceiling(DesktopAdNetwork.VideoSeconds * (1 - t));
            DrawText(box, NumberText.Int(left) + (paid ? DesktopTexts.VideoSecondsLeft : DesktopTexts.AdSecondsLeft), StatusLine.Centre, 30, new RColor(220, 225, 240, 255), bold: false);
        }
        var (cc, cs) = CloseButton;
        var close = Rect(box, cc, cs);
        var mid = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Raylib.DrawCircleV(mid, close.Width / 2, new RColor(0, 0, 0, 140));
        float arm = close.Width * 0.22f;
        Raylib.DrawLineEx(mid - new Vector2(arm, arm), mid + new Vector2(arm, arm), 4 * s, RColor.White);
        Raylib.DrawLineEx(mid + new Vector2(-arm, arm), mid + new Vector2(arm, -arm), 4 * s, RColor.White);
    }

    /// <summary>Draws a toast, opaque so nothing under it shows through; returns its box and where its letters went.</summary>
    private (Rectangle Box, Rectangle Letters) DrawToast(Letterbox box, Toasts.Toast toast, float y)
    {
        float s = box.Scale;
        var rect = Rect(box, new Vector2(0, y), ToastSize);
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + 4 * s }, 0.3f, 10, new RColor(0, 0, 0, 80));
        Raylib.DrawRectangleRounded(rect, 0.3f, 10, new RColor(255, 255, 255, 255));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 10, 3 * s, new RColor(255, 201, 40, 255));
        if (toast.Message.Length == 0)
        {
            return (rect, DrawText(box, toast.Title, new Vector2(0, y), 24, new RColor(30, 34, 51, 255), bold: true, width: 490));
        }
        var title = DrawText(box, toast.Title, new Vector2(0, y + 16), 22, new RColor(30, 34, 51, 255), bold: true, width: 490);
        var message = DrawText(box, toast.Message, new Vector2(0, y - 16), 20, new RColor(70, 76, 96, 255), bold: false, width: 490);
        float top = MathF.Min(title.Y, message.Y), left = MathF.Min(title.X, message.X);
        return (rect, new Rectangle(left, top, MathF.Max(title.X + title.Width, message.X + message.Width) - left, MathF.Max(title.Y + title.Height, message.Y + message.Height) - top));
    }

    private Rectangle DrawText(Letterbox box, string text, Vector2 canvasCentre, int size, RColor colour, bool bold, float width = 500)
    {
        var layout = _text.Layout(text, size, (int)width, bold);
        var centre = box.CanvasToScreen(canvasCentre);
        var room = new Vector2(width, size) * box.Scale;
        _text.Draw(layout, centre, room, box.Scale, TextAlign.Center, colour, null);
        return TextDrawer.Extent(layout, centre, room, box.Scale, TextAlign.Center);
    }

    private static Rectangle Rect(Letterbox box, Vector2 canvasCentre, Vector2 size)
    {
        var c = box.CanvasToScreen(canvasCentre);
        return new Rectangle(c.X - size.X * box.Scale / 2, c.Y - size.Y * box.Scale / 2, size.X * box.Scale, size.Y * box.Scale);
    }
}
