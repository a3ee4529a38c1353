namespace Rondavo.Platform;

/// <summary>Where an object lives: the world (world units, seen through the camera) or the
/// interface canvas (logical pixels, origin at the canvas centre, y up).</summary>
public enum Space
{
    World,
    Ui,
}
