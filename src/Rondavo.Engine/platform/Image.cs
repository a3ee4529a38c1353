namespace Rondavo.Platform;

/// <summary>A picture part: a sprite key from the sprite catalog, with a fill amount for bars.</summary>
public sealed class Image(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    public string? Sprite { get; set; }

    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public Color Color { get; set; } = Color.White;

    /// <summary>Gives the owner the sprite's natural size from the catalog.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null && Owner.Scene.Sprites.TryGetSize(Sprite, out var size))
        {
            Owner.Size = size;
        }
    }
}
