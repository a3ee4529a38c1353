namespace Rondavo.Platform.Testing;

/// <summary>Moments of the app's start at which the player (or the system) may close it.</summary>
public enum StartStage
{
    /// <summary>The splash scene has drawn its first frame; the game scene is not built yet.</summary>
    Splash,

    /// <summary>The game scene is built (its controller exists) but has not run its first frame.</summary>
    SceneBuilt,

    /// <summary>The game scene has run its first frame: the lot is restored, the first driving car not yet out.</summary>
    FirstFrame,

    /// <summary>Three quarters of a second in: the restored driving cars are still leaving one by one.</summary>
    CarsLeaving,
}
