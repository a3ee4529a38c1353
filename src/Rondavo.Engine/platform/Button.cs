namespace Rondavo.Platform;

/// <summary>A pressable part. Clicks reach the handlers only while the button is shown and interactable.</summary>
public sealed class Button(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    public bool Interactable { get; set; } = true;

    /// <summary>The picture that shows the pressed and disabled looks (the owner when unset).</summary>
    public SceneObject? TargetGraphic { get; set; }

    public event Action? OnClick;

    /// <summary>True while the pointer holds the button down (for the pressed look).</summary>
    public bool Pressed { get; internal set; }

    public bool CanClick => Interactable && Owner.ActiveInHierarchy && !Owner.IsDestroyed;

    /// <summary>The pointer rests on the button and a press there would reach it; never for a button that
    /// cannot be pressed.</summary>
    public bool Hovered => Owner.Scene.Hover.Canvas == Owner && CanClick;

    /// <summary>The control this one stands in for where it stands (the tutorial's copy over the real
    /// button): a key bound to that control presses this one when a press there reaches it.</summary>
    public Button? StandsFor { get; set; }

    /// <summary>Presses the button as a player would; returns false when it cannot be pressed.</summary>
    public bool Click()
    {
        if (!CanClick)
        {
            return false;
        }
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e)
        {
            Owner.Scene.Services.Log.Exception(e, $"button '{Owner.Name}'");
        }
        return true;
    }
}
