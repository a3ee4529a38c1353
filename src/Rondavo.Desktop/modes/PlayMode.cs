namespace Rondavo.Desktop.Modes;

/// <summary>A player's run: the splash, the game's cover, the app's pause, sound, 60 frames a second, until the
/// window closes.</summary>
internal sealed class PlayMode : RunMode;
