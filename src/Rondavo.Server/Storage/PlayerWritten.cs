namespace Rondavo.Server.Storage;

/// <summary>Runs inside a player's write, before it commits; a failure undoes the write.</summary>
public delegate Task PlayerWritten(PlayerRecord player, CancellationToken ct);
