namespace Rondavo.Server.Storage;

/// <summary>One player for a bulk import; registration order follows the list order.</summary>
public readonly record struct PlayerImport(int Id, string Name, double Coin);
