/*
 * Carries one group of values between the cloud save and the store, where they live under string
 * keys. The fields are plain storage; Members ties each one to its key, its capture default and a
 * getter and setter, and UserDataPrefs walks that list in either direction. A new field therefore
 * needs its own entry there, or neither direction touches it.
 */
namespace Rondavo.Online;

/// <summary>The player's leaderboard identity, wallet, level, places and run slots, and opened features.</summary>
public sealed class UserInfoData : CloudRecord
{
    public int userid;
    public string? username;
    public string? inviteCode;
    public double coinTotal;
    public double coin;
    /// <summary>
    /// As a double, it is restored only above 0: a record with gem 0 leaves a stored 5 in place.
    /// </summary>
    public double gem;
    public double offlineEarn;
    /// <summary>
    /// Stays 0 until filled, as the default of 1 applies only on capture; restoring an unfilled
    /// record would write 0.
    /// </summary>
    public int Level;
    public int Xp;
    public int maxXp;
    public double token;
    public bool join_insta;
    public bool join_tele;
    public int num_of_places;
    public int num_of_slot;
    /// <summary>
    /// False is restored too, so an older record can close a feature the store has as opened.
    /// </summary>
    public bool UnlockedBoosters;
    public bool UnlockedQuest;
    public bool UnlockedRank;
    public bool UnlockedTimeBoost;
    public bool UnlockedWheel;

    /// <summary>
    /// Builds new entries on each call, with lambdas that read and write this instance's fields
    /// when invoked. Keys are literals, so renaming a field leaves its stored key unchanged.
    /// </summary>
    internal override IEnumerable<CloudMember> Members() =>
    [
        CloudMember.Int("userid", 0, () => userid, v => userid = v),
        CloudMember.Text("username", "", () => username, v => username = v),
        CloudMember.Text("inviteCode", "", () => inviteCode, v => inviteCode = v),
        CloudMember.Double("coinTotal", 21000, () => coinTotal, v => coinTotal = v),
        CloudMember.Double("coin", 21000, () => coin, v => coin = v),
        CloudMember.Double("gem", 5, () => gem, v => gem = v),
        CloudMember.Double("offlineEarn", 0, () => offlineEarn, v => offlineEarn = v),
        CloudMember.Int("Level", 1, () => Level, v => Level = v),
        CloudMember.Int("Xp", 0, () => Xp, v => Xp = v),
        CloudMember.Int("maxXp", 118000, () => maxXp, v => maxXp = v),
        CloudMember.Double("token", 0, () => token, v => token = v),
        CloudMember.Bool("join_insta", false, () => join_insta, v => join_insta = v),
        CloudMember.Bool("join_tele", false, () => join_tele, v => join_tele = v),
        CloudMember.Int("num_of_places", 4, () => num_of_places, v => num_of_places = v),
        CloudMember.Int("num_of_slot", 2, () => num_of_slot, v => num_of_slot = v),
        CloudMember.Bool("UnlockedBoosters", false, () => UnlockedBoosters, v => UnlockedBoosters = v),
        CloudMember.Bool("UnlockedQuest", false, () => UnlockedQuest, v => UnlockedQuest = v),
        CloudMember.Bool("UnlockedRank", false, () => UnlockedRank, v => UnlockedRank = v),
        CloudMember.Bool("UnlockedTimeBoost", false, () => UnlockedTimeBoost, v => UnlockedTimeBoost = v),
        CloudMember.Bool("UnlockedWheel", false, () => UnlockedWheel, v => UnlockedWheel = v),
    ];
}
