namespace Rondavo.Platform;

/// <summary>A text part. Texts are kept in logical order; the window shapes them for display.</summary>
public class TextLabel
{
    private string _text = "";

    public SceneObject? Owner { get; internal set; }

    /// <summary>The text as shown. Kinds of label may rewrite what is written here.</summary>
    public virtual string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Sets the shown text directly, bypassing any rewriting of a derived label.</summary>
    protected void SetShown(string text) => _text = text ?? "";

    public int FontSize { get; set; } = 28;

    public Color Color { get; set; } = Color.White;

    /// <summary>Outline colour; transparent means none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Characters per line for wrapped texts; 0 wraps to the object's width.</summary>
    public int LineLength { get; set; }

    /// <summary>Colour tags like &lt;color=red&gt; are read as colours (the log console).</summary>
    public bool RichText { get; set; }

    public override string ToString() => Value;
}
