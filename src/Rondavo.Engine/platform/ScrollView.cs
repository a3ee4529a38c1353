namespace Rondavo.Platform;

/// <summary>A vertical scroll view: the owner is the viewport (its size), <see cref="Content"/> scrolls.</summary>
public sealed class ScrollView(SceneObject owner, SceneObject content)
{
    private float _position = 1f;

    public SceneObject Owner { get; } = owner;

    public SceneObject Content { get; } = content;

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => _position;
        set => _position = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How far the content can move, in pixels.</summary>
    public float ScrollRange => MathF.Max(0f, ContentHeight - Owner.Size.Y);

    public float ContentHeight => Content.Layout?.Measure() ?? Content.Size.Y;

    /// <summary>Moves the content by a drag or wheel of <paramref name="pixels"/> (positive scrolls down the list).</summary>
    public void ScrollBy(float pixels)
    {
        float range = ScrollRange;
        if (range <= 0f)
        {
            _position = 1f;
            return;
        }
        VerticalNormalizedPosition = _position - pixels / range;
    }

    /// <summary>Places the content for the current position; the top child sits at the viewport's top.</summary>
    public void Apply()
    {
        Content.Layout?.Arrange();
        float top = Owner.Size.Y * 0.5f;
        float offset = (1f - _position) * ScrollRange;
        Content.LocalPosition = new System.Numerics.Vector2(Content.LocalPosition.X, top + offset);
    }
}
