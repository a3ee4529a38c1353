using System.Numerics;
using Raylib_cs;
using Rondavo.Platform;
using PColor = Rondavo.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Draws a scene as it stands: the world's sprites sorted by draw order and seen through the camera, then
/// the canvas in hierarchy order on top, each part of each object with its own look (fills, pressed and
/// disabled buttons, sliders, inputs, clipped scroll views, modal dims) and the animator states as effects.
/// It keeps its lists between frames so that drawing does not allocate.
/// </summary>
internal sealed class SceneRenderer
{
    private static readonly RColor Dim = new(8, 10, 20, 150);
    private static readonly RColor Shadow = new(0, 0, 0, 90);

    private readonly TextureBank _textures;
    private readonly TextDrawer _text;
    private readonly EffectTable _effects;
    private readonly List<WorldItem> _world = new(512);
    private readonly Comparison<WorldItem> _compare = new WorldItemOrder().Compare;
    private readonly Stack<Rectangle> _clips = new();
    private readonly DrawList _list = new();
    private readonly Dictionary<TextInput, FieldText> _fields = [];
    private Scene _scene = null!;
    private SceneObject? _focus;
    private Letterbox _box;
    private int _sequence;
    private string _layer = DrawnObject.ScreenLayer;

    public SceneRenderer(TextureBank textures, TextDrawer text, EffectTable effects)
    {
        _textures = textures;
        _text = text;
        _effects = effects;
    }

    /// <summary>Objects drawn in the last frame with their screen rectangles (the smoke test reads them).</summary>
    public List<DrawnObject>? Record { get; set; }

    private struct WorldItem
    {
        public SceneObject Obj;
        public Affine2 Matrix;
        public float Alpha;
        public EffectSample Effect;
        public int Order;
        public int Sequence;
    }

    private sealed class WorldItemOrder : IComparer<WorldItem>
    {
        public int Compare(WorldItem a, WorldItem b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Where a text field's text was drawn in the last frame: its layout, the centre and size of the box
    /// its lines are placed in on the screen and its scale (null layout: nothing but the placeholder).</summary>
    private readonly record struct FieldText(TextLayout? Layout, Vector2 Centre, Vector2 Box, float Scale);

    /// <summary>The caret index nearest to a screen point in a text field as last drawn (a click places the
    /// caret there: on the line nearest to it, at the place nearest across), or null when the field was not drawn.</summary>
    public int? CaretIndexAt(TextInput input, float screenX, float screenY)
    {
        if (!_fields.TryGetValue(input, out var field))
        {
            return null;
        }
        if (field.Layout is not { } layout)
        {
            return 0;
        }
        int line = 0;
        for (int i = 1; i < layout.Lines.Length; i++)
        {
            if (MathF.Abs(FieldLineMiddle(field, i) - screenY) < MathF.Abs(FieldLineMiddle(field, line) - screenY))
            {
                line = i;
            }
        }
        float left = TextDrawer.LineOrigin(layout, line, field.Centre, field.Box, field.Scale, TextAlign.Center).X;
        string text = input.Text;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int at = 0; ; at = Graphemes.Next(text, at))
        {
            float distance = MathF.Abs(left + layout.CaretX(at) * field.Scale - screenX);
            if (layout.CaretLine(at) == line && distance < bestDistance)
            {
                (best, bestDistance) = (at, distance);
            }
            if (at >= text.Length)
            {
                return Math.Max(0, best);
            }
        }
    }

    /// <summary>The screen y of the middle of a field's line (one line: the field's middle).</summary>
    private static float FieldLineMiddle(FieldText field, int line) =>
        field.Centre.Y + (line - (field.Layout!.Lines.Length - 1) * 0.5f) * field.Layout.LineHeight * field.Scale;

    /// <summary>Draws a scene straight onto the current target.</summary>
    public void Draw(Scene scene, Letterbox box)
    {
        ListFrame(scene, box);
        _list.DrawAll();
    }

    /// <summary>Draws a scene into <paramref name="cache"/>, which keeps the window's last frame and draws again only
    /// what changed, and copies it onto the window (<paramref name="width"/> by <paramref name="height"/>, bars
    /// of <paramref name="bars"/> beside the game). Without a render texture it draws straight onto the window.</summary>
    public void DrawCached(Scene scene, Letterbox box, FrameCache cache, int width, int height, RColor bars)
    {
        ListFrame(scene, box);
        if (cache.Update(_list, width, height, bars, _textures.Version * 31 + _text.Atlas.Resets))
        {
            cache.Present();
        }
        else
        {
            Raylib.ClearBackground(bars);
            _list.DrawAll();
        }
    }

    /// <summary>The frame's drawing calls, in <see cref="_list"/>.</summary>
    private void ListFrame(Scene scene, Letterbox box)
    {
        int resets = _text.Atlas.Resets;
        RecordOnce(scene, box);
        if (_text.Atlas.Resets != resets)
        {
            // The glyph atlas started over part way: the glyphs listed before it did are no longer where the
            // list says, so the frame is listed again (every glyph it shows is in the fresh atlas now).
            RecordOnce(scene, box);
        }
    }

    private void RecordOnce(Scene scene, Letterbox box)
    {
        _list.Clear();
        _text.Into = _list;
        try
        {
            RecordScene(scene, box);
        }
        finally
        {
            _text.Into = null;
        }
    }

    private void RecordScene(Scene scene, Letterbox box)
    {
        _scene = scene;
        _box = box;
        _focus = scene.KeyboardFocus;
        _fields.Clear();
        Record?.Clear();
        var canvasRect = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        DrawBackground(canvasRect);
        PushClip(canvasRect);

        _world.Clear();
        _sequence = 0;
        CollectWorld(scene.World, Affine2.Identity, 1f, EffectSample.Identity);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_world);
        items.Sort(_compare);
        foreach (ref var item in items)
        {
            DrawWorldItem(ref item);
        }

        Scene.LayOut(scene.Canvas);
        // Index loops: a foreach over the read-only child lists would allocate an enumerator per object per frame.
        var top = scene.Canvas.Children;
        _layer = DrawnObject.ScreenLayer;
        for (int i = 0; i < top.Count; i++)
        {
            var child = top[i];
            if (Record != null && child.ActiveSelf && child.Size == scene.Canvas.Size && child.BlocksInput)
            {
                // A full-screen object (a panel's dim, the tutorial's overlay, the cover) begins a layer.
                _layer = child.Name;
            }
            DrawCanvas(child, Affine2.Identity, 1f);
        }
        PopClip();
    }

    /// <summary>The lawn behind everything: a plain gradient, the cheapest full-screen fill for a software renderer.</summary>
    private void DrawBackground(Rectangle rect) =>
        _list.GradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), new RColor(143, 212, 127, 255), new RColor(79, 158, 76, 255));

    // The world.

    private void CollectWorld(SceneObject o, Affine2 parent, float alpha, EffectSample inherited)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var local = o.LocalMatrix;
        var effect = inherited;
        if (o.Animator is { } animator)
        {
            var own = EffectTable.Sample(_effects.Resolve(animator.State), animator.Age);
            if (!own.IsIdentity)
            {
                local = local.Then(Affine2.FromTrs(own.Offset / _scene.Camera.PixelsPerUnit, own.Rotation, new Vector2(own.Scale)));
                alpha *= own.Alpha;
                effect = own;
            }
        }
        var m = o.Parent == null ? Affine2.Identity : parent.Then(local);
        if (o.Image != null || o.Text != null || effect.Glow > 0 || effect.Burst >= 0)
        {
            _world.Add(new WorldItem { Obj = o, Matrix = m, Alpha = alpha, Effect = effect, Order = o.DrawOrder, Sequence = _sequence++ });
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A child keeps its parent's burst or glow only through its own animator.
            CollectWorld(children[i], m, alpha, EffectSample.Identity);
        }
    }

    private void DrawWorldItem(ref WorldItem item)
    {
        var o = item.Obj;
        float ppu = _scene.Camera.PixelsPerUnit;
        var canvasCentre = _scene.Camera.WorldToCanvas(item.Matrix.Apply(Vector2.Zero));
        var screenCentre = _box.CanvasToScreen(canvasCentre);
        var scale = item.Matrix.Scale;
        float det = item.Matrix.M11 * item.Matrix.M22 - item.Matrix.M12 * item.Matrix.M21;
        var size = o.Size * scale * ppu * _box.Scale;
        float rotation = -item.Matrix.RotationDegrees;
        if (det < 0)
        {
            rotation = -MathF.Atan2(-item.Matrix.M12, -item.Matrix.M11) * (180f / MathF.PI);
        }
        var tint = Multiply(o.Tint, item.Alpha);
        var drawn = Record == null ? null : DrawnObject.ForWorld(o, Rect(screenCentre, size));
        if (drawn != null)
        {
            Record!.Add(drawn);
        }
        bool hovered = o.Touch is { Hovered: true };
        if (hovered)
        {
            size *= HoverGrowth;
        }
        if (o.Image is { Sprite: { } sprite } image)
        {
            var colour = Multiply(image.Color, o.Tint, item.Alpha);
            if (hovered)
            {
                colour = Lighter(colour, HoverLight);
            }
            DrawPicture(sprite, screenCentre, size, rotation, det < 0, colour, image.FillAmount, image.FillMethod);
            if (drawn != null)
            {
                drawn.Sprite = sprite;
            }
            if (item.Effect.Glow > 0)
            {
                Glow(sprite, screenCentre, size, rotation, item.Effect.Glow * tint.A / 255f);
            }
            else if (hovered)
            {
                Glow(sprite, screenCentre, size, rotation, HoverGlow * tint.A / 255f);
            }
        }
        else if (item.Effect.Glow > 0)
        {
            Flash(screenCentre, size, item.Effect.Glow * tint.A / 255f);
        }
        if (item.Effect.Burst >= 0)
        {
            Burst(screenCentre, MathF.Max(size.X, size.Y), item.Effect.Burst);
        }
        if (o.Text is { } label && label.Value.Length > 0)
        {
            float textScale = scale.Y * _box.Scale;
            var drawnText = DrawLabel(label, screenCentre, size, MathF.Max(0.2f, textScale), item.Alpha);
            if (drawn != null)
            {
                drawn.Text = label.Value;
                drawn.TextRect = drawnText;
            }
        }
    }

    // The canvas.

    private void DrawCanvas(SceneObject o, Affine2 parent, float alpha)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var local = o.LocalMatrix;
        var effect = EffectSample.Identity;
        if (o.Animator is { } animator)
        {
            effect = EffectTable.Sample(_effects.Resolve(animator.State), animator.Age);
            if (!effect.IsIdentity)
            {
                local = local.Then(Affine2.FromTrs(effect.Offset, effect.Rotation, new Vector2(effect.Scale)));
                alpha *= effect.Alpha;
            }
        }
        if (o.Look == "attention")
        {
            // Something waits for the player: it breathes.
            float beat = MathF.Sin((float)_scene.RealTime * MathF.Tau / 0.9f);
            local = local.Then(Affine2.FromTrs(Vector2.Zero, 0, new Vector2(1f + 0.08f * beat)));
            alpha *= 0.7f + 0.3f * beat;
        }
        var button = o.Button;
        bool pressed = button is { Pressed: true } && button.CanClick;
        // Hovered reads false for a button that cannot be pressed, so a disabled one never lights up.
        bool hovered = !pressed && button is { Hovered: true };
        if (pressed)
        {
            local = local.Then(Affine2.FromTrs(Vector2.Zero, 0, new Vector2(0.94f)));
        }
        else if (hovered)
        {
            local = local.Then(Affine2.FromTrs(Vector2.Zero, 0, new Vector2(HoverGrowth)));
        }
        var m = parent.Then(local);
        if (alpha <= 0.004f)
        {
            return;
        }
        var centre = _box.CanvasToScreen(m.Apply(Vector2.Zero));
        var scale = m.Scale;
        var size = o.Size * scale * _box.Scale;
        float rotation = -m.RotationDegrees;

        var drawn = Record == null ? null : Describe(o, centre, size);
        if (hovered)
        {
            ControlMarks.HoverPlate(_list, centre, size, _box.Scale, alpha);
        }
        DrawLook(o, centre, size, alpha);
        bool disabled = button != null && !button.Interactable;
        if (o.Image is { Sprite: { } sprite } image)
        {
            var colour = Multiply(image.Color, o.Tint, alpha);
            var target = button?.TargetGraphic ?? o;
            if (target == o && disabled)
            {
                sprite = TextureBank.GreyKey(sprite);
            }
            else if (target == o && pressed)
            {
                colour = Darker(colour, 0.82f);
            }
            else if (target == o && hovered)
            {
                colour = Lighter(colour, HoverLight);
            }
            DrawPicture(sprite, centre, size, rotation, false, colour, image.FillAmount, image.FillMethod);
            if (drawn != null)
            {
                drawn.Sprite = sprite;
            }
        }
        if (effect.Glow > 0)
        {
            if (o.Image is { Sprite: { } glowSprite })
            {
                Glow(glowSprite, centre, size, rotation, effect.Glow * alpha);
            }
            else
            {
                Flash(centre, size, effect.Glow * alpha);
            }
        }
        if (effect.Burst >= 0)
        {
            Burst(centre, MathF.Max(size.X, size.Y), effect.Burst);
        }
        if (o.Look == "particles")
        {
            Sparkles(centre, size, alpha);
        }
        if (o.Slider is { } slider)
        {
            DrawSlider(slider, centre, size, alpha);
        }
        if (o.Input is { } input)
        {
            var inputText = DrawInput(o, input, centre, size, scale.Y * _box.Scale, alpha);
            if (drawn != null)
            {
                drawn.Text = input.Text.Length == 0 ? input.Placeholder : input.Text;
                drawn.TextRect = inputText;
            }
        }
        else if (o.Text is { } label && label.Value.Length > 0)
        {
            var textRect = DrawLabel(label, centre, size, scale.Y * _box.Scale, disabled ? alpha * 0.6f : alpha);
            if (drawn != null)
            {
                drawn.Text = label.Value;
                drawn.TextRect = textRect;
            }
        }

        bool clip = o.Scroll != null;
        if (clip)
        {
            PushClip(new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawCanvas(children[i], m, alpha);
        }
        if (clip)
        {
            PopClip();
            DrawScrollBar(o.Scroll!, centre, size, alpha);
        }
        if (o == _focus)
        {
            ControlMarks.FocusRing(_list, centre, size, _box.Scale, (float)_scene.RealTime);
        }
    }

    /// <summary>The object list entry of a canvas object that shows something or takes presses.</summary>
    private DrawnObject? Describe(SceneObject o, Vector2 centre, Vector2 size)
    {
        string? control = o.Button != null ? "button" : o.Input != null ? "input" : o.Slider != null ? "slider" : null;
        if (o.Image == null && o.Text == null && o.Look == null && control == null)
        {
            return null;
        }
        // The first clip is the canvas itself; any other is a scroll view's viewport.
        var drawn = DrawnObject.ForCanvas(o, Rect(centre, size), _layer, _clips.Count > 1 ? _clips.Peek() : null);
        drawn.Control = control;
        drawn.Look = o.Look;
        Record!.Add(drawn);
        return drawn;
    }

    private void DrawLook(SceneObject o, Vector2 centre, Vector2 size, float alpha)
    {
        switch (o.Look)
        {
            case Widgets.LookDim:
                _list.Rectangle(Rect(centre, size), Fade(Dim, alpha));
                break;
            case Widgets.LookCard when o.Image == null:
                DrawPicture("card", centre, size, 0, false, Fade(RColor.White, alpha), 1, FillMethod.Horizontal);
                // The title band: the same height on every card, whatever the card's size.
                float inset = 10 * _box.Scale;
                var band = new Rectangle(centre.X - size.X / 2 + inset, centre.Y - size.Y / 2 + 8 * _box.Scale, size.X - 2 * inset, Widgets.CardTitleBand * _box.Scale);
                _list.Rounded(band, 0.35f, 8, Fade(new RColor(255, 255, 255, 16), alpha));
                break;
            case Widgets.LookBar when o.Image == null:
                var bar = Rect(centre, size);
                _list.GradientV((int)bar.X, (int)bar.Y, (int)bar.Width, (int)bar.Height, Fade(new RColor(28, 44, 92, 255), alpha), Fade(new RColor(18, 28, 64, 255), alpha));
                _list.GradientV((int)bar.X, (int)(bar.Y + bar.Height), (int)bar.Width, (int)(8 * _box.Scale), Fade(new RColor(0, 0, 0, 90), alpha), new RColor(0, 0, 0, 0));
                break;
            case "splash":
                var splash = Rect(centre, size);
                _list.GradientV((int)splash.X, (int)splash.Y, (int)splash.Width, (int)splash.Height, Fade(new RColor(255, 201, 40, 255), alpha), Fade(new RColor(255, 138, 31, 255), alpha));
                var car = _textures.Get("car/0", new Vector2(120, 80));
                var carSize = new Vector2(300, 200) * _box.Scale;
                DrawPicture("car/0", centre + new Vector2(0, -40 * _box.Scale), carSize, 0, false, Fade(RColor.White, alpha), 1, FillMethod.Horizontal);
                var title = _text.Layout("Rondavo", 64, 0, bold: true);
                _text.Draw(title, centre + new Vector2(0, -250 * _box.Scale), size, _box.Scale, TextAlign.Center, Fade(new RColor(30, 34, 51, 255), alpha), null);
                _ = car;
                break;
        }
    }

    /// <summary>Draws a text in its box and returns where its lines went.</summary>
    private Rectangle DrawLabel(TextLabel label, Vector2 centre, Vector2 size, float scale, float alpha)
    {
        if (scale <= 0)
        {
            return default;
        }
        int wrap = size.X <= 0 ? 0 : (int)(size.X / scale);
        var layout = _text.Layout(label.Value, label.FontSize, wrap, label.Bold, label.LineLength, label.RichText);
        var colour = Multiply(label.Color, PColor.White, alpha);
        RColor? outline = label.Outline.A > 0 ? Multiply(label.Outline, PColor.White, alpha) : null;
        if (outline == null && Luminance(label.Color) > 0.75f && !label.RichText)
        {
            // White texts over the busy game get a soft shadow so they stay readable.
            _text.Draw(layout, centre + new Vector2(0, 2f * scale), size, scale, label.Align, Fade(Shadow, alpha), null, Visible, shadow: true);
        }
        _text.Draw(layout, centre, size, scale, label.Align, colour, outline, Visible);
        return TextDrawer.Extent(layout, centre, size, scale, label.Align);
    }

    /// <summary>The clip in force (texts outside a scroll view's viewport are not drawn).</summary>
    private Rectangle? Visible => _clips.Count > 0 ? _clips.Peek() : null;

    private static readonly RColor Selection = new(74, 140, 255, 110);

    private Rectangle DrawInput(SceneObject o, TextInput input, Vector2 centre, Vector2 size, float scale, float alpha)
    {
        var rect = Rect(centre, size);
        if (o.Image == null)
        {
            _list.Rounded(rect, 0.3f, 8, Fade(new RColor(255, 255, 255, 235), alpha));
        }
        if (input.Focused)
        {
            _list.RoundedLines(rect, 0.3f, 8, MathF.Max(1.5f, 2.5f * _box.Scale), Fade(new RColor(255, 201, 40, 255), alpha));
        }
        var label = o.Text;
        int fontSize = label?.FontSize ?? 26;
        string shown = input.Text.Length == 0 ? input.Placeholder : input.Masked ? Dots(input.Text.Length) : input.Text;
        bool placeholder = input.Text.Length == 0;
        bool darkField = o.Image != null;
        var colour = placeholder
            ? new RColor(140, 146, 160, 255)
            : label != null ? Multiply(label.Color, PColor.White, 1f) : darkField ? RColor.White : new RColor(30, 34, 51, 255);
        var inner = new Vector2(size.X - 24 * _box.Scale, size.Y);
        var ink = darkField ? RColor.White : new RColor(30, 34, 51, 255);
        if (shown.Length == 0 || placeholder)
        {
            _fields[input] = new FieldText(null, centre, inner, scale);
        }
        if (shown.Length == 0)
        {
            if (input.Focused && CaretOn())
            {
                DrawCaret(new Vector2(centre.X, centre.Y), fontSize * scale, Fade(ink, alpha));
            }
            return default;
        }
        // A field with room for three lines (the comment) wraps its text; a one-line field draws a text longer
        // than itself smaller to fit.
        bool wrap = size.Y >= 3 * fontSize * TextDrawer.LineSpacing * scale;
        var layout = _text.Layout(shown, fontSize, wrap ? (int)(inner.X / scale) : 0, false);
        float textScale = wrap || layout.Width * scale <= inner.X ? scale : MathF.Max(0.55f * scale, inner.X / layout.Width);
        var field = new FieldText(layout, centre, inner, textScale);
        float height = fontSize * textScale;
        if (!placeholder)
        {
            _fields[input] = field;
        }
        if (input.Focused && !placeholder && input.HasSelection)
        {
            foreach (var (line, left, right) in layout.Spans(input.SelectionStart, input.SelectionEnd))
            {
                float x = TextDrawer.LineOrigin(layout, line, centre, inner, textScale, TextAlign.Center).X;
                float middle = FieldLineMiddle(field, line);
                _list.Rectangle(new Rectangle(x + left * textScale, middle - height / 2, (right - left) * textScale, height), Fade(Selection, alpha));
            }
        }
        _text.Draw(layout, centre, inner, textScale, TextAlign.Center, Fade(colour, alpha), null);
        if (input.Focused && CaretOn())
        {
            int line = placeholder ? 0 : layout.CaretLine(input.Caret);
            float x = placeholder ? centre.X : TextDrawer.LineOrigin(layout, line, centre, inner, textScale, TextAlign.Center).X + layout.CaretX(input.Caret) * textScale;
            DrawCaret(new Vector2(x, FieldLineMiddle(field, line)), height, Fade(ink, alpha));
        }
        return TextDrawer.Extent(layout, centre, inner, textScale, TextAlign.Center);
    }

    private bool CaretOn() => (int)(_scene.RealTime * 2) % 2 == 0;

    private void DrawCaret(Vector2 at, float height, RColor colour) =>
        _list.Rectangle(new Rectangle(at.X - MathF.Max(0.75f, _box.Scale), at.Y - height / 2, MathF.Max(1.5f, 2 * _box.Scale), height), colour);

    private static readonly Dictionary<int, string> DotCache = [];

    private static string Dots(int n)
    {
        if (!DotCache.TryGetValue(n, out var s))
        {
            DotCache[n] = s = new string('\u2022', n);
        }
        return s;
    }

    private void DrawSlider(Slider slider, Vector2 centre, Vector2 size, float alpha)
    {
        float h = MathF.Max(8 * _box.Scale, MathF.Min(size.Y * 0.4f, 18 * _box.Scale));
        var track = new Vector2(size.X, h);
        DrawPicture("bar_back", centre, track, 0, false, Fade(RColor.White, alpha), 1, FillMethod.Horizontal);
        float t = slider.Normalized;
        DrawPicture("bar_fill", centre, track, 0, false, Fade(slider.Interactable ? RColor.White : new RColor(160, 160, 160, 255), alpha), t, FillMethod.Horizontal);
        var knob = new Vector2(centre.X - size.X / 2 + size.X * t, centre.Y);
        float r = MathF.Max(h, 14 * _box.Scale);
        _list.Circle(knob + new Vector2(0, 2 * _box.Scale), r, Fade(Shadow, alpha));
        _list.Circle(knob, r, Fade(RColor.White, alpha));
        _list.Circle(knob, r * 0.55f, Fade(new RColor(74, 140, 255, 255), alpha));
    }

    private void DrawScrollBar(ScrollView scroll, Vector2 centre, Vector2 size, float alpha)
    {
        float range = scroll.ScrollRange;
        if (range <= 0)
        {
            return;
        }
        float content = scroll.ContentHeight;
        float viewport = scroll.Owner.Size.Y;
        float barHeight = MathF.Max(24 * _box.Scale, size.Y * viewport / content);
        float top = centre.Y - size.Y / 2 + (size.Y - barHeight) * (1f - scroll.VerticalNormalizedPosition);
        var rect = new Rectangle(centre.X + size.X / 2 - 6 * _box.Scale, top, 4 * _box.Scale, barHeight);
        _list.Rounded(rect, 1f, 4, Fade(new RColor(255, 255, 255, 120), alpha));
    }

    // Pictures.

    private void DrawPicture(string sprite, Vector2 centre, Vector2 size, float rotation, bool flipX, RColor colour, float fill, FillMethod method)
    {
        if (colour.A == 0 || size.X <= 0.5f || size.Y <= 0.5f || fill <= 0f)
        {
            return;
        }
        _scene.Sprites.TryGetSize(TextureBank.BaseKey(sprite), out var natural);
        var entry = _textures.Get(sprite, natural, size);
        var tex = entry.Texture;
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        fill = MathF.Min(fill, 1f);
        if (fill < 1f && method == FillMethod.Radial)
        {
            _list.Radial(tex, centre, size, fill, colour);
            return;
        }
        var dest = new Rectangle(centre.X, centre.Y, size.X, size.Y);
        var origin = new Vector2(size.X / 2, size.Y / 2);
        if (fill < 1f)
        {
            // Bars fill from the left, or from the bottom.
            rotation = 0;
            if (method == FillMethod.Horizontal)
            {
                dest = new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X * fill, size.Y);
                source.Width *= entry.Slice > 0 ? 1f : fill;
            }
            else
            {
                dest = new Rectangle(centre.X - size.X / 2, centre.Y + size.Y / 2 - size.Y * fill, size.X, size.Y * fill);
                if (entry.Slice <= 0)
                {
                    source.Y = tex.Height * (1f - fill);
                    source.Height *= fill;
                }
            }
            origin = Vector2.Zero;
            if (entry.Slice > 0)
            {
                DrawNinePatch(entry, dest, colour);
                return;
            }
            _list.Texture(tex, source, dest, origin, 0, colour);
            return;
        }
        if (entry.Slice > 0 && MathF.Abs(rotation) < 0.01f)
        {
            DrawNinePatch(entry, Rect(centre, size), colour);
            return;
        }
        if (flipX)
        {
            source.Width = -source.Width;
        }
        _list.Texture(tex, source, dest, origin, rotation, colour);
    }

    /// <summary>Stretches a picture while its rounded border keeps its size (buttons, cards and bars).</summary>
    private void DrawNinePatch(TextureBank.Entry entry, Rectangle dest, RColor colour)
    {
        var tex = entry.Texture;
        float srcBorder = entry.Slice * entry.Scale;
        float border = entry.Pill ? MathF.Min(dest.Height, dest.Width) * 0.5f : MathF.Min(entry.Slice * _box.Scale, MathF.Min(dest.Width, dest.Height) * 0.5f);
        float srcBorderX = MathF.Min(srcBorder, tex.Width * 0.5f);
        float srcBorderY = MathF.Min(srcBorder, tex.Height * 0.5f);
        ReadOnlySpan<float> sx = [0, srcBorderX, tex.Width - srcBorderX, tex.Width];
        ReadOnlySpan<float> sy = [0, srcBorderY, tex.Height - srcBorderY, tex.Height];
        ReadOnlySpan<float> dx = [dest.X, dest.X + border, dest.X + dest.Width - border, dest.X + dest.Width];
        ReadOnlySpan<float> dy = [dest.Y, dest.Y + border, dest.Y + dest.Height - border, dest.Y + dest.Height];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0)
                {
                    continue;
                }
                _list.Texture(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0, colour);
            }
        }
    }

    private void Glow(string sprite, Vector2 centre, Vector2 size, float rotation, float strength)
    {
        _list.BeginBlend(BlendMode.Additive);
        var colour = new RColor((byte)255, (byte)240, (byte)170, (byte)Math.Clamp(strength * 200, 0, 255));
        DrawPicture(sprite, centre, size * (1f + 0.08f * strength), rotation, false, colour, 1, FillMethod.Horizontal);
        _list.EndBlend();
    }

    private void Flash(Vector2 centre, Vector2 size, float strength)
    {
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        // A round light that fades out to its edge: a box of light reads as a frame around the picture.
        _list.BeginBlend(BlendMode.Additive);
        float radius = MathF.Max(size.X, size.Y) * 0.58f;
        var inner = new RColor((byte)255, (byte)240, (byte)170, (byte)Math.Clamp(strength * 130, 0, 255));
        _list.CircleGradient((int)centre.X, (int)centre.Y, radius, inner, new RColor((byte)255, (byte)240, (byte)170, (byte)0));
        _list.EndBlend();
    }

    /// <summary>Coins flying out of a point and fading.</summary>
    private void Burst(Vector2 centre, float size, float t)
    {
        float r = size * (0.3f + 1.1f * t);
        float coinSize = size * 0.38f * (1f - 0.4f * t);
        var coin = _textures.Get("coin", new Vector2(40, 40), new Vector2(coinSize));
        var colour = new RColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((1f - t) * 255, 0, 255));
        var source = new Rectangle(0, 0, coin.Texture.Width, coin.Texture.Height);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + 0.3f;
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + new Vector2(0, size * 0.8f * t * t);
            _list.Texture(coin.Texture, source, new Rectangle(at.X, at.Y, coinSize, coinSize), new Vector2(coinSize / 2, coinSize / 2), t * 360f * (i % 2 == 0 ? 1 : -1), colour);
        }
    }

    /// <summary>Twinkling sparkles over an object's rectangle (an offer that wants to be seen).</summary>
    private void Sparkles(Vector2 centre, Vector2 size, float alpha)
    {
        float t = (float)_scene.RealTime;
        for (int i = 0; i < 10; i++)
        {
            // Fixed places from the index, each twinkling on its own beat.
            float px = ((i * 0.6180339f) % 1f - 0.5f) * size.X;
            float py = ((i * 0.3819660f + 0.37f) % 1f - 0.5f) * size.Y;
            float shine = MathF.Max(0f, MathF.Sin(t * 3f + i * 1.7f));
            float r = (3f + 4f * shine) * _box.Scale;
            var at = centre + new Vector2(px, py);
            var colour = new RColor((byte)255, (byte)244, (byte)180, (byte)Math.Clamp(shine * alpha * 230f, 0, 255));
            _list.Line(at - new Vector2(r, 0), at + new Vector2(r, 0), 2f * _box.Scale, colour);
            _list.Line(at - new Vector2(0, r), at + new Vector2(0, r), 2f * _box.Scale, colour);
        }
    }

    // Clipping: nested scroll views clip to the overlap of their viewports.

    private void PushClip(Rectangle rect)
    {
        if (_clips.Count > 0)
        {
            rect = Intersect(rect, _clips.Peek());
        }
        _clips.Push(rect);
        _list.SetClip(PixelRect.Clip(rect));
    }

    private void PopClip()
    {
        _clips.Pop();
        _list.SetClip(_clips.Count > 0 ? PixelRect.Clip(_clips.Peek()) : null);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // Colours.

    private static Rectangle Rect(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    private static RColor Multiply(PColor a, float alpha) => Multiply(a, PColor.White, alpha);

    private static RColor Multiply(PColor a, PColor b, float alpha) => new(
        (byte)Math.Clamp(a.R * b.R * 255f, 0, 255),
        (byte)Math.Clamp(a.G * b.G * 255f, 0, 255),
        (byte)Math.Clamp(a.B * b.B * 255f, 0, 255),
        (byte)Math.Clamp(a.A * b.A * alpha * 255f, 0, 255));

    private static RColor Fade(RColor c, float alpha) => c with { A = (byte)Math.Clamp(c.A * alpha, 0, 255) };

    /// <summary>A resting pointer's look: a little larger and brighter.</summary>
    private const float HoverGrowth = 1.06f;
    private const float HoverLight = 0.22f;
    private const float HoverGlow = 0.45f;

    /// <summary>Moves a colour towards white by <paramref name="f"/> (0 to 1), keeping its alpha.</summary>
    private static RColor Lighter(RColor c, float f) =>
        new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    private static RColor Darker(RColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    private static float Luminance(PColor c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
}
