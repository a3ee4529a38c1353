using System.Numerics;

namespace Rondavo.Platform;

/// <summary>Small builders for the canvas objects every panel is made of. Looks are named for the window
/// ("card", "button", "dim", ...); sizes are logical pixels.</summary>
public static class Widgets
{
    public const string LookDim = "dim";
    public const string LookCard = "card";
    public const string LookButton = "button";
    public const string LookBar = "bar";

    /// <summary>Height of a card's title band, from 8 pixels below the card's top: a card's title stands in
    /// it, everything else below it.</summary>
    public const float CardTitleBand = 84f;

    /// <summary>Smallest height of anything the player presses.</summary>
    public const float MinControlHeight = 44f;

    public static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size = default)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = position;
        o.Size = size;
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, int fontSize = 26, TextAlign align = TextAlign.Center)
    {
        var o = Node(parent, name, position, size);
        var label = o.AddText(text, fontSize);
        label.Align = align;
        return label;
    }

    public static T Label<T>(SceneObject parent, string name, Vector2 position, Vector2 size, T label) where T : TextLabel
    {
        var o = Node(parent, name, position, size);
        return o.SetText(label);
    }

    public static Image Picture(SceneObject parent, string name, Vector2 position, Vector2 size, string? sprite)
    {
        var o = Node(parent, name, position, size);
        return o.AddImage(sprite);
    }

    /// <summary>A button with a text on it (the text object is the button's child named "Text").</summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, string caption, Action? onClick, int fontSize = 26)
    {
        var o = Node(parent, name, position, new Vector2(size.X, MathF.Max(size.Y, MinControlHeight)));
        o.Look = LookButton;
        o.AddImage("button");
        var button = o.AddButton(onClick);
        if (caption.Length > 0)
        {
            Label(o, "Text", Vector2.Zero, o.Size, caption, fontSize);
        }
        return button;
    }

    /// <summary>A modal card over a dimmed game: the dim takes every press, so nothing behind it reacts.
    /// Returns the panel (the dim, shown and hidden as a whole); the card is its child "Card".</summary>
    public static SceneObject Modal(SceneObject canvas, string name, Vector2 cardSize, bool startHidden = true)
    {
        var panel = Node(canvas, name, Vector2.Zero, canvas.Size);
        panel.Look = LookDim;
        panel.BlocksInput = true;
        panel.BlocksWorldInput = true;
        var card = Node(panel, "Card", Vector2.Zero, cardSize);
        card.Look = LookCard;
        card.BlocksInput = true;
        if (startHidden)
        {
            panel.Hide();
        }
        return panel;
    }

    public static SceneObject Card(SceneObject modal) => modal.Find("Card") ?? modal;
}
