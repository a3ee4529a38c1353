namespace Rondavo.Server.Storage;

/// <summary>The optional profile figures the game sends with an account registration.</summary>
public readonly record struct PlayerProfile(int Gender, int Age, int Province);
