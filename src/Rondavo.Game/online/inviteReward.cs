namespace Rondavo.Online;

/// <summary>
/// One step of the invitation reward ladder: the k-th reward claimed pays step min(k, 6) − 1, so the last
/// step repeats for every further friend.
/// </summary>
/// <param name="txtReward">Names the reward on the rewards panel.</param>
/// <param name="txtRewardMessage">Names it inside the congratulation ("شما برنده" + this + " شدید").</param>
/// <param name="txtFriends">The number of friends for this step, as shown.</param>
/// <param name="spriteReward">The reward's picture.</param>
/// <param name="fillAmount">The progress bar's fill at this step, 0..1.</param>
/// <param name="gem">Gems paid when the reward is claimed.</param>
public sealed record inviteReward(string txtReward, string txtRewardMessage, string txtFriends, string spriteReward, float fillAmount, int gem);
