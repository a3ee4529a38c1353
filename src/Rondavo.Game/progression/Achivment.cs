namespace Rondavo.Progression;

/// <summary>One achievement: its number, the title of its row, the gems its claim pays and the target its
/// counter must reach.</summary>
/// <param name="id">The achievement number, 1 to 29; it names the counter and the claimed flag.</param>
/// <param name="title">What the player has to do, as the row shows it.</param>
/// <param name="rewardGem">Gems paid once, on claim.</param>
/// <param name="max">The counter value that completes the achievement.</param>
public sealed record Achivment(int id, string title, int rewardGem, int max);
