namespace Rondavo.Platform;

/// <summary>The steps of one frame, in the order <see cref="GameHost.RunFrame"/> takes them.</summary>
public enum FramePhase
{
    /// <summary>A restart or a scene switch the scenes asked for was carried out (at the frame's start, or
    /// after the input that asked for it).</summary>
    Switch,

    /// <summary>The player's input went to the scene (the mouse, the keys).</summary>
    Input,

    /// <summary>The scene's step: starts, fixed steps with their triggers, frame updates, timed sequences, tweens.</summary>
    Tick,

    /// <summary>The app showed the frame.</summary>
    Draw,

    /// <summary>What waits for the end of the frame ran.</summary>
    EndFrame,

    /// <summary>Finished web requests were handed back to the game.</summary>
    Replies,

    /// <summary>The stores wrote what has waited long enough.</summary>
    Flush,
}
