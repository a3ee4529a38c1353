using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>The little car of the loading panel: one fast pass onto its track, then slow laps for as long as
/// the panel exists.</summary>
public sealed class PanelWait : Behaviour
{
    public const string PathName = "RoadWait";

    // The track lies on the canvas, which measures pixels; the speeds are world units per second like the road's.
    public const float FastSpeed = 150f * ScreenLayout.PixelsPerUnit;
    public const float SlowSpeed = 10f * ScreenLayout.PixelsPerUnit;

    protected override void Start() =>
        Scene.Tweens.MoveAlong(GameObject, PathName, FastSpeed, OnComplete, faceDirection: true);

    public void OnComplete() =>
        Scene.Tweens.MoveAlong(GameObject, PathName, SlowSpeed, OnComplete, faceDirection: true);
}
