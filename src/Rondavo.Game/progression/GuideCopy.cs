using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>The tutorial's copy of a control of the game, standing above the tutorial's overlay: it shows
/// what the original shows (its texts and pictures) and can be pressed when the original can.</summary>
public sealed class GuideCopy : Behaviour
{
    /// <summary>The original control; the copy is pressable exactly when it is.</summary>
    public Button? source;

    public readonly List<(TextLabel From, TextLabel To)> texts = [];
    public readonly List<(Image From, Image To)> images = [];

    protected override void OnEnable() => Mirror();

    protected override void Update() => Mirror();

    public void Mirror()
    {
        if (source != null && GameObject.Button != null)
        {
            GameObject.Button.Interactable = source.Interactable;
        }
        foreach (var (from, to) in texts)
        {
            to.Value = from.Value;
        }
        foreach (var (from, to) in images)
        {
            to.Sprite = from.Sprite;
            to.FillAmount = from.FillAmount;
        }
    }
}
