namespace Rondavo.Progression;

/// <summary>What the road tells the tutorial; the tutorial's steps react in their own file.</summary>
public sealed partial class GuideManager
{
    /// <summary>A car has started driving (its touch area is in <c>controller.colliderCarHelp</c>).</summary>
    public void StartDrive() => OnStartDrive();

    partial void OnStartDrive();
}
