/*
 * Joins the player's verb counts and clock with the tallies and first fault of its checks into one
 * culture-invariant summary line, changing neither.
 */
namespace Rondavo.Players.RandomPlay;

/// <summary>One line about a random play: what it did and what it saw.</summary>
public static class PlayReport
{
    public static string Line(RandomPlayer player)
    {
        var c = player.Checks;
        // The device's clock began at ServerStart plus Ahead, so this leaves only the time played,
        // jumps and absences included.
        var game = player.Host.Clock.Now - (RandomPlayer.ServerStart + player.Ahead);
        string did = FormattableString.Invariant(
            $"seed {player.Seed}: {player.Actions} actions over {game.TotalDays:0.0} days of the device's clock, {c.Restarts} starts ({Count(player, "quit")} quits, {Count(player, "kill")} kills, {Count(player, "pause and kill")} pauses killed, {Count(player, "quit during the start")} quits during the start), {Count(player, "away")} pauses");
        string saw = FormattableString.Invariant(
            $"{c.WritesChecked} writes checked ({c.MergesWritten} during a merge), {c.OffersSeen} offers of the time away, {c.GiftsSeen} daily gifts");
        return did + "; " + saw + "; " + (c.Fault == null ? "every promise kept" : "broken: " + c.Fault);
    }

    /// <summary>
    /// The verb must match the player's spelling exactly: one never picked has no entry and reads
    /// 0, as would a misspelt one.
    /// </summary>
    private static int Count(RandomPlayer player, string verb) => player.Counts.GetValueOrDefault(verb);
}
