/*
 * Turns the invitation table's JSON into an array of exactly InvitedScript.LadderSteps rewards, in
 * file order. Load reads an entry into an inviteReward, checks it and only then stores it, so the
 * next entry can be compared with it. The first failure throws a ContentException naming the step,
 * counted from 0. The caller supplies the picture test as a function; GameContent.Load passes the
 * key lookup of GameSprites.Fixed.
 */
using System.Text.Json;
using Rondavo.Online;

namespace Rondavo.Content;

/// <summary>Reads and checks invite.json: the six steps of the invitation reward ladder, each with its texts
/// and picture, a bar fill between 0 and 1 that never goes back, and a gem reward above 0.</summary>
internal static class InviteRewardLoader
{
    private const string Table = "invite";

    public static inviteReward[] Load(string json, Func<string, bool> isSprite)
    {
        var root = GameContent.Parse(Table, json);
        var list = GameContent.Member(Table, "file", root, "rewards");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != InvitedScript.LadderSteps)
        {
            throw new ContentException(Table, "file", $"'rewards' must list exactly {InvitedScript.LadderSteps} steps");
        }
        var steps = new inviteReward[InvitedScript.LadderSteps];
        int k = 0;
        foreach (var item in list.EnumerateArray())
        {
            string entry = $"step {k}";
            var step = new inviteReward(
                GameContent.Text(Table, entry, item, "txtReward"),
                GameContent.Text(Table, entry, item, "txtRewardMessage"),
                GameContent.Text(Table, entry, item, "txtFriends"),
                GameContent.Text(Table, entry, item, "spriteReward"),
                (float)GameContent.Double(Table, entry, item, "fillAmount"),
                GameContent.Int(Table, entry, item, "gem"));
            // Equal fills may follow each other: 0.2, 0.2, 0.5 passes, while 0.5 followed by 0.4
            // throws at the later step. The k > 0 test keeps the first step from reading index -1.
            if (step.fillAmount is < 0f or > 1f || (k > 0 && step.fillAmount < steps[k - 1].fillAmount))
            {
                throw new ContentException(Table, entry, "'fillAmount' must lie between 0 and 1 and not be below the step before");
            }
            if (step.gem <= 0)
            {
                throw new ContentException(Table, entry, "'gem' must be above 0");
            }
            if (!isSprite(step.spriteReward))
            {
                throw new ContentException(Table, entry, $"'spriteReward' names no picture of the game: '{step.spriteReward}'");
            }
            // Stores at k, then advances it; the length check above keeps k inside the array.
            steps[k++] = step;
        }
        return steps;
    }
}
