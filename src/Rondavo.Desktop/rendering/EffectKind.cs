namespace Rondavo.Desktop.Rendering;

/// <summary>What an animation state looks like in the window.</summary>
public enum EffectKind
{
    None,
    /// <summary>Grows a little and settles back (a merge).</summary>
    Pop,
    /// <summary>A bright flash that fades (a place's light).</summary>
    Light,
    /// <summary>Coins fly out and fade (a coin burst).</summary>
    Burst,
    /// <summary>A short swell with a flash (income arriving).</summary>
    Pulse,
    /// <summary>A wobble, then a pop (a box opening).</summary>
    Shake,
    /// <summary>Shrinks and fades out (a panel closing).</summary>
    Shrink,
    /// <summary>Grows in from small (a panel opening).</summary>
    Appear,
    /// <summary>Moves up and down for as long as it shows (a pointing hand).</summary>
    Bob,
}
