namespace Rondavo.Content;

/// <summary>What every car of one level is made of.</summary>
/// <param name="level">1..70.</param>
/// <param name="xp">XP the player gains when this car is merged onto another.</param>
/// <param name="earnings">Coins per lap before factors.</param>
/// <param name="speed">World units per second before factors; also how fast the car slides between places.</param>
public sealed record CarTemplate(int level, int xp, double earnings, float speed);
