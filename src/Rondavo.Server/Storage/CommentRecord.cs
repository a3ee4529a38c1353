namespace Rondavo.Server.Storage;

/// <summary>A player's comment as received, with the device and the game's version code it came from when the game
/// sent them.</summary>
public sealed record CommentRecord(long Id, string Text, long CreatedMs, string? DeviceId = null, int? VersionCode = null);
