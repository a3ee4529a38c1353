/*
 * Supplies the good replies for the fuzzer and judges what the game does with their mutated forms.
 * Seed also picks the variant of the case (_insert, _extreme, _op), which Path and Run read
 * afterwards, so a Run must follow its own Seed. Run puts the prefs and panels into a known state,
 * starts the game's request, steps frames with Settle and compares what is shown and stored with
 * what a taken or a refused reply may leave. The cases of a target share one host, so a value left
 * by one case is there in the next unless it is set again.
 */
using System.Text.Json.Nodes;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform.Testing;

namespace Rondavo.ReplyFuzz;

/// <summary>The leaderboard's rank reply: the own rank and the ranked rows.</summary>
public sealed class LeaderboardTarget : Target
{
    public override string Name => "leaderboard";

    protected override string Path => "/zentrova/Rondavo/rankUser.php";

    public override string Seed(Random random)
    {
        // Gives 0 to 24 ranked rows after the own entry, which has a rank and coins but no
        // username. Coins fall as the rank grows: three rows get 3000, 2000 and 1000.
        int rows = random.Next(0, 25);
        var parts = new List<string> { $"{{\"rank\":{random.Next(1, 6000)},\"coin\":{random.Next(0, 1_000_000)}}}" };
        for (int k = 1; k <= rows; k++)
        {
            parts.Add($"{{\"rank\":{k},\"username\":\"\u0631\u0627\u0646\u0646\u062f\u0647 {k}\",\"coin\":{(rows - k + 1) * 1000}}}");
        }
        // Of five equal draws, one quotes the whole array, one splits it and three leave it plain.
        // The split turns [{a},{b}] into [{a}][{b}]; with no ranked rows there is nothing to split
        // and the text stays plain.
        string reply = "[" + string.Join(",", parts) + "]";
        // The forms the server may also use: several arrays, or a quoted array.
        return random.Next(5) switch
        {
            0 => "\"" + reply.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"",
            1 => reply.Replace("},{", "}][{", StringComparison.Ordinal),
            _ => reply,
        };
    }

    protected override bool Run(TestHost host, List<string> faults)
    {
        var board = host.Controller.usersScripts;
        board.ClosePanel();
        board.panelRanking.Show();
        board.GetRanking();
        Settle(host, () => !board.panelWait.ActiveSelf);
        // Run opened the ranking panel itself, so a panel still open means the reply was taken,
        // and a closed one means the game refused it. RunCase hid the message panel beforehand, so
        // a message found below belongs to this case.
        bool accepted = board.panelRanking.ActiveSelf;
        if (board.panelWait.ActiveSelf)
        {
            faults.Add("the waiting indicator stays");
        }
        if (!accepted && !Shows(host, CloudTexts.NoInternet))
        {
            faults.Add("refused without the message");
        }
        if (board.listRanking.Count > board.Rows)
        {
            faults.Add($"{board.listRanking.Count} rows built");
        }
        if (accepted && board.rankUser < 1)
        {
            faults.Add("rank " + board.rankUser);
        }
        // A row must show a name of 1 to 40 characters and coins of at most 24, without control
        // characters. The first bad row ends the loop, so one reply full of bad rows gives one
        // fault.
        foreach (var o in board.listRanking)
        {
            var row = o.GetBehaviour<UserRank>()!;
            string name = row.txtName.Value, coin = row.txtCoin.Value;
            if (name.Length == 0 || name.Length > 40 || !Clean(name) || coin.Length > 24 || !Clean(coin))
            {
                faults.Add($"row shows '{name}' '{coin}'");
                break;
            }
        }
        // These two achievement values are flags: 0 or 1 passes, and so does a missing key, which
        // reads as 0.
        foreach (int n in (ReadOnlySpan<int>)[4, 5])
        {
            if (host.Prefs.Get(PrefKeys.MainAchiv(n), 0) is not (0 or 1))
            {
                faults.Add("mainAchiv" + n);
            }
        }
        return accepted;
    }
}

/// <summary>The user replies: registration (a new id) and update (id, name and coin total).</summary>
public sealed class UserTarget : Target
{
    /// <summary>
    /// Drawn by Seed and read by Path and Run, so that the fuzzed reply, the request it answers and
    /// the expected user id belong together.
    /// </summary>
    private bool _insert;

    public override string Name => "user";

    protected override string Path => _insert ? "/zentrova/Rondavo/insertUser.php" : "/zentrova/Rondavo/updateUser.php";

    public override string Seed(Random random)
    {
        _insert = random.Next(2) == 0;
        return $"[{{\"id\":{random.Next(1, 100000)},\"username\":\"\u0646\u0627\u0645 {random.Next(100)}\",\"coin\":{random.NextDouble() * 1e9}}}]";
    }

    protected override bool Run(TestHost host, List<string> faults)
    {
        var board = host.Controller.usersScripts;
        var prefs = host.Prefs;
        // The stored id is what differs between the two variants: 0 for a player without an id, 5
        // for a registered one. Name and coins are set again as well, because an earlier case may
        // have changed them.
        prefs.Set(PrefKeys.UserId, _insert ? 0 : 5);
        prefs.Set(PrefKeys.Username, "\u0645\u0646");
        prefs.Set(PrefKeys.CoinTotal, 100.0);
        board.ClosePanel();
        board.SetName();
        // Ends at a message or a changed id. A reply that causes neither uses up the 0.2 seconds
        // of game time, which is no fault in itself.
        Settle(host, () => host.Controller.panelMessage.ActiveSelf || prefs.Get(PrefKeys.UserId, 0) != (_insert ? 0 : 5), 0.2);
        int id = prefs.Get(PrefKeys.UserId, 0);
        bool accepted = !Shows(host, CloudTexts.NoInternet);
        // A taken reply must leave an id of at least 1, while a refused one must leave the id set
        // above: 0 for an insert, 5 for an update.
        if (accepted ? id < 1 : id != (_insert ? 0 : 5))
        {
            faults.Add("user id " + id);
        }
        string name = prefs.Get(PrefKeys.Username, "");
        // Holds for taken and refused replies alike: the stored name has 1 to 24 characters and no
        // control characters.
        if (name.Length == 0 || name.Length > 24 || !Clean(name))
        {
            faults.Add($"name '{name}'");
        }
        return accepted;
    }
}

/// <summary>The cloud save's account check (a record and a status character) and its recovery (a record);
/// a record that is offered is restored and the game started on it.</summary>
public sealed class CloudTarget(bool recovery) : Target
{
    private static readonly string Saved = SavedRecord();
    private bool _extreme;

    public override string Name => recovery ? "cloud recovery" : "cloud check";

    protected override string Path => recovery ? "/zentrova/Rondavo/storage.php?f=loadDataRetrive" : "/zentrova/Rondavo/storage.php?f=checkAccount";

    /// <summary>Slowest start of the game on a restored record, in milliseconds.</summary>
    public double SlowestStartMs { get; private set; }

    public int Restores { get; private set; }

    /// <summary>
    /// Half the records get one extreme member. The account check's reply ends in a status
    /// character after the record, 1 in nine cases of ten and 0 in the tenth; the recovery's reply
    /// is the bare record.
    /// </summary>
    public override string Seed(Random random)
    {
        _extreme = random.Next(2) == 0;
        string record = _extreme ? ExtremeMember(Saved, random) : Saved;
        return recovery ? record : record + (random.Next(10) == 0 ? "0" : "1");
    }

    /// <summary>Records with one member set to an extreme value are not mutated further.</summary>
    public bool Extreme => _extreme;

    protected override bool Run(TestHost host, List<string> faults)
    {
        var cloud = host.Controller.internetStorageSpace;
        // Taken before the request, to show later that a refusal left the store alone. IsAccount,
        // set next, lives in the plain store, which Kept does not read, so that write is not seen
        // as a change.
        string before = Kept(host);
        // A marker for "no answer yet": the account check's wait below ends as soon as the game
        // stores any other value here.
        host.PlainPrefs.Set(PrefKeys.IsAccount, -1);
        cloud.panelAutoRetrive.Hide();
        cloud.panelConfirmRecovery.Hide();
        SceneObjectOffer offer;
        if (recovery)
        {
            cloud.OpenRecovery();
            cloud.inputPhonePanelLoad.Text = "09121112233";
            cloud.inputPassPanelLoad.Text = "secret";
            cloud.LoadData();
            Settle(host, () => !cloud.panelWait.ActiveSelf);
            // Shown is read at this moment, while Accept is kept as a delegate and called later,
            // so the rest of Run is the same for both ways of offering a record.
            offer = new SceneObjectOffer(cloud.panelConfirmRecovery.ActiveSelf, cloud.ConfirmLoad);
            cloud.panelRecovery.Hide();
        }
        else
        {
            cloud.GameObject.StartSequence(cloud.IEcheckAccount());
            Settle(host, () => cloud.panelAutoRetrive.ActiveSelf || host.PlainPrefs.Get(PrefKeys.IsAccount, -1) != -1 || host.Controller.panelMessage.ActiveSelf);
            offer = new SceneObjectOffer(cloud.panelAutoRetrive.ActiveSelf, cloud.AutoRetrive);
        }
        if (cloud.panelWait.ActiveSelf)
        {
            faults.Add("the waiting indicator stays");
        }
        if (!offer.Shown)
        {
            string after = Kept(host);
            if (after != before)
            {
                // Finds the first character that differs, then reports up to 120 characters from
                // 60 before it. With a difference at 100 in a text of 130, the excerpt starts at
                // 40 and is 90 long; the Min and Max keep it inside the text at both ends.
                int at = 0;
                while (at < after.Length && at < before.Length && after[at] == before[at])
                {
                    at++;
                }
                faults.Add(string.Concat("a refused record changed the store at ", after.AsSpan(Math.Max(0, at - 60), Math.Min(120, after.Length - Math.Max(0, at - 60)))));
            }
            return false;
        }
        // Offered: restored, and the game starts again on it.
        int restarts = host.GameRestarts;
        offer.Accept();
        // Started after Accept, so the time covers the one frame in which the game must start
        // again. A restart that has not happened by the end of that frame is a fault.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.Step();
        double ms = watch.Elapsed.TotalMilliseconds;
        if (host.GameRestarts == restarts)
        {
            faults.Add("an offered record was not restored");
        }
        else
        {
            Restores++;
            SlowestStartMs = Math.Max(SlowestStartMs, ms);
            // Lets the game run on the restored record for a few frames, so that an exception it
            // causes there is logged while this reply is still the current one.
            host.Wait(0.2);
        }
        return true;
    }

    /// <summary>What a restore would write, less what the running game changes by itself meanwhile (the lot
    /// save, and the achievement counters of the free boxes it opens).</summary>
    private static string Kept(TestHost host)
    {
        var data = UserDataPrefs.CaptureStore(host.Prefs);
        // Both texts that are compared pass through here, so the blanked members are equal before
        // and after and cannot look like a change.
        data.GameData!.CarsData!.saved_list_cars = "";
        data.GameData.AchivmentData = null;
        return UserDataJson.Write(data);
    }

    /// <summary>After a restore the device's own game comes back for the next case.</summary>
    public static void Reset(TestHost host)
    {
        // Skips the restart when none has been counted and the level is still the baseline's. The
        // 12 must match the level in WriteBaseline, or every case would restart the game.
        if (host.GameRestarts == 0 && host.Prefs.Get(PrefKeys.Level, 0) == 12)
        {
            return;
        }
        host.Restart(p =>
        {
            // The keys are copied to a list first, because deleting changes the collection they
            // come from. Clearing them all matters: WriteBaseline sets a few keys and would leave
            // the others of a restored record in place.
            foreach (string key in p.Keys.ToList())
            {
                p.DeleteKey(key);
            }
            WriteBaseline(p);
        }, plain => plain.SetInt("isAccount", 0));
        host.Http.Sent.Clear();
    }

    private static string SavedRecord()
    {
        // Starts from the baseline and then changes or adds values, so the record differs from the
        // device's own game (level 30 against 12) and has more members that can be made extreme.
        var store = new Rondavo.Platform.PrefStore(new Rondavo.Platform.MemoryPrefPersistence(), new Rondavo.Platform.AppLog());
        WriteBaseline(store);
        store.SetInt("Level", 30);
        store.SetString("phoneNumber", "09121112233");
        store.SetString("pass", "secret");
        store.SetDouble("car_price_4", 1e9);
        store.SetFloat("incomeLine", 1.4f);
        store.SetString("TimeVideoWheel2", "2026,3,1,10,0,0");
        return UserDataJson.Write(UserDataPrefs.CaptureStore(store));
    }

    private static string ExtremeMember(string json, Random random)
    {
        // Parsed afresh for each call, so the shared Saved text is never altered. Every leaf has
        // the same chance: with 40 of them, each is replaced in one call of 40 on average. The
        // replacement waits until the walk is over, as the objects must not change while they are
        // enumerated.
        var root = JsonNode.Parse(json)!;
        var leaves = new List<(JsonObject Parent, string Key)>();
        Leaves(root, leaves);
        var (parent, key) = leaves[random.Next(leaves.Count)];
        parent[key] = new Mutator(random).Extreme();
        return root.ToJsonString();
    }

    /// <summary>
    /// Collects the parent and key of each member that is not itself an object; arrays and nulls
    /// count as leaves and are replaced whole. From {"a":{"b":1,"c":[2]},"d":null} it takes b, c
    /// and d. An empty object adds nothing.
    /// </summary>
    private static void Leaves(JsonNode? node, List<(JsonObject, string)> leaves)
    {
        if (node is not JsonObject obj)
        {
            return;
        }
        foreach (var (key, child) in obj)
        {
            if (child is JsonObject)
            {
                Leaves(child, leaves);
            }
            else
            {
                leaves.Add((obj, key));
            }
        }
    }

    private readonly record struct SceneObjectOffer(bool Shown, Action Accept);
}

/// <summary>The four invitation replies: the own code, a friend's code, the reward count and its acknowledgement.</summary>
public sealed class InvitationTarget : Target
{
    private const int MostClaims = 40;

    /// <summary>
    /// The request under test, 0 to 3, drawn by Seed. The numbers must mean the same in Path, Seed
    /// and Run, where 3 is the default arm.
    /// </summary>
    private int _op;

    public override string Name => "invitations";

    /// <summary>
    /// The end of the query is enough here, since Answer compares the request's URL with EndsWith.
    /// </summary>
    protected override string Path => _op switch
    {
        0 => "f=getInvitedCodeNew",
        1 => "f=setInvitedCode",
        2 => "f=getCountInvitedStatus",
        _ => "f=changeInvitedStatus",
    };

    public override string Seed(Random random)
    {
        _op = random.Next(4);
        // The own code is 98 and eight digits, padded with zeros: a draw of 42 gives 9800000042.
        return _op switch
        {
            0 => "98" + random.Next(0, 100_000_000).ToString("D8", System.Globalization.CultureInfo.InvariantCulture),
            1 => random.Next(2) == 0 ? "1" : "3",
            2 => $"{{\"countRewardReceived\":{{\"count1\":\"{random.Next(0, 9)}\"}},\"countRewardNotReceived\":{{\"count1\":\"{random.Next(0, 4)}\"}}}}",
            _ => "3",
        };
    }

    protected override bool Run(TestHost host, List<string> faults)
    {
        var invited = host.Controller.invitedScript;
        var prefs = host.Prefs;
        // Read before the request: whatever the reply, the gems may grow but must not fall below
        // this.
        double gems = prefs.Get(PrefKeys.Gem, 0.0);
        bool accepted;
        switch (_op)
        {
            case 0:
                // Emptied so that any code found afterwards came from this reply. The baseline's
                // code is put back at the end of the arm for the cases that follow.
                prefs.Set(PrefKeys.InviteCode, "");
                invited.GameObject.StartSequence(invited.IEGetInvitedCode());
                Settle(host, () => prefs.Get(PrefKeys.InviteCode, "").Length > 0, 0.1);
                string code = prefs.Get(PrefKeys.InviteCode, "");
                accepted = code.Length > 0;
                if (accepted && !InviteCodeText.IsCode(code))
                {
                    faults.Add($"code '{code}'");
                }
                prefs.Set(PrefKeys.InviteCode, "9800000001");
                break;
            case 1:
                invited.GameObject.StartSequence(invited.IESetInvitedCode("09800000001"));
                Settle(host, () => !invited.panelWait.ActiveSelf);
                // A change in gems or any message counts as taken, whatever the message says.
                accepted = prefs.Get(PrefKeys.Gem, 0.0) != gems || host.Controller.panelMessage.ActiveSelf;
                if (invited.panelWait.ActiveSelf)
                {
                    faults.Add("the waiting indicator stays");
                }
                break;
            case 2:
                prefs.Set(PrefKeys.CountReward, 0);
                // The 1 is a known start value: a different count afterwards, or rewards waiting,
                // shows that the reply was taken.
                prefs.Set(PrefKeys.CountRewardReceived, 1);
                invited.countNotReceived = 0;
                invited.GameObject.StartSequence(invited.IEGetCountInvitedStatus());
                // The condition never holds, so the full 0.05 seconds pass: the two counts may
                // change or stay, and neither alone marks the end.
                Settle(host, () => false, 0.05);
                accepted = invited.countNotReceived > 0 || prefs.Get(PrefKeys.CountRewardReceived, 0) != 1;
                if (prefs.Get(PrefKeys.CountRewardReceived, 0) < 0 || invited.countNotReceived < 0)
                {
                    faults.Add("negative count");
                }
                // A congratulation that came is claimed, as a player would: a few dozen taps at most (a count
                // of two billion waiting rewards is one tap each, not a hang of the game).
                for (int taps = 0; taps < MostClaims && invited.countNotReceived > 0; taps++)
                {
                    int waiting = invited.countNotReceived;
                    invited.subtractCountReward();
                    // One claim must take exactly one from the waiting count, so 3 becomes 2.
                    // Anything else is reported and ends the claiming.
                    if (invited.countNotReceived != waiting - 1)
                    {
                        faults.Add($"a claim left {invited.countNotReceived} of {waiting} waiting");
                        break;
                    }
                }
                // Drops the rewards left over beyond the claim limit.
                invited.countNotReceived = 0;
                // The acknowledgement the last claim sent is answered here, not by the next case's reply.
                Settle(host, () => false, 0.05);
                invited.panelMessageReward.Hide();
                invited.panelInviteReward.Hide();
                break;
            default:
                prefs.Set(PrefKeys.CountReward, 3);
                invited.GameObject.StartSequence(invited.IECangeInvitedStatus(3));
                Settle(host, () => prefs.Get(PrefKeys.CountReward, 3) != 3, 0.05);
                // The acknowledgement is all or nothing: 0 when taken, the 3 set above when
                // refused. A 1 or 2 would mean that part of the count was lost.
                int left = prefs.Get(PrefKeys.CountReward, 3);
                accepted = left == 0;
                if (left is not (0 or 3))
                {
                    faults.Add("countReward " + left);
                }
                break;
        }
        // The test for a finite number is needed besides the comparison, because NaN < gems is
        // false and would pass.
        if (!double.IsFinite(prefs.Get(PrefKeys.Gem, 0.0)) || prefs.Get(PrefKeys.Gem, 0.0) < gems)
        {
            faults.Add("gems " + prefs.Get(PrefKeys.Gem, 0.0));
        }
        return accepted;
    }
}

/// <summary>The gift-code service's reply; every gift shown is collected.</summary>
public sealed class GiftCodeTarget : Target
{
    public override string Name => "gift codes";

    protected override string Path => "/zentrova/Rondavo/gift.php";

    public override string Seed(Random random)
    {
        // A reply is the line "done" and then four lines for each of 0 to 12 gifts, so three gifts
        // make 13 lines. Without gifts nothing is shown, and Run counts the case as refused.
        var lines = new List<string> { "done" };
        int gifts = random.Next(0, 13);
        for (int i = 0; i < gifts; i++)
        {
            lines.Add(random.Next(0, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
            lines.Add(random.Next(1, 200).ToString(System.Globalization.CultureInfo.InvariantCulture));
            lines.Add("\u0647\u062f\u06cc\u0647");
            lines.Add("---");
        }
        return string.Join(random.Next(2) == 0 ? "\n" : "\r\n", lines);
    }

    protected override bool Run(TestHost host, List<string> faults)
    {
        // Opened as the player opens it (the first time wires the payment), then dialled.
        FetchGifts.Instance!.Activate();
        var window = FetchGifts.Instance.phone.giftsWindow;
        double gems = host.Prefs.Get(PrefKeys.Gem, 0.0);
        window.Activate("12345");
        Settle(host, () => !window.downloadingIndicator.ActiveSelf);
        if (window.downloadingIndicator.ActiveSelf)
        {
            faults.Add("the downloading indicator stays");
        }
        // A long, since several gifts near the largest int would overflow an int sum.
        long paid = 0;
        int shown = 0;
        // Goes one past the limit on purpose: a game that shows too many gifts reaches MaxGifts +
        // 1, which the check below reports, and a section that never closes cannot keep the loop
        // running.
        while (window.giftSection.GameObject.ActiveSelf && shown <= GiftReply.MaxGifts)
        {
            paid += window.giftSection.itemID;
            // Line feeds are allowed in a reason, so they are taken out before the check for
            // control characters.
            if (window.giftSection.itemID < 0 || !Clean(window.giftSection.reason.Replace("\n", "", StringComparison.Ordinal)))
            {
                faults.Add($"gift of {window.giftSection.itemID}");
            }
            shown++;
            window.giftSection.CollectButton_Click();
        }
        if (shown > GiftReply.MaxGifts || window.gifts.Length > GiftReply.MaxGifts)
        {
            faults.Add($"{shown} gifts");
        }
        double now = host.Prefs.Get(PrefKeys.Gem, 0.0);
        // The gems must grow by exactly what was shown: from 10, gifts of 5 and 7 must give 22.
        if (now != gems + paid)
        {
            faults.Add($"gems {gems} + {paid} gave {now}");
        }
        window.Deactivate();
        return shown > 0;
    }
}

/// <summary>The server time, read for the daily gift.</summary>
public sealed class TimeTarget : Target
{
    public override string Name => "server time";

    protected override string Path => "/zentrova/Time.php";

    /// <summary>
    /// Days end at 28, so any month drawn gives a valid date.
    /// </summary>
    public override string Seed(Random random) =>
        string.Join(",", random.Next(2020, 2030), random.Next(1, 13), random.Next(1, 29), random.Next(0, 24), random.Next(0, 60), random.Next(0, 60));

    protected override bool Run(TestHost host, List<string> faults)
    {
        // Sets a known last gift day and clears the time, so that a new time shows the reply was
        // read and a changed day shows the gift was given.
        host.Prefs.Set(PrefKeys.TodayDate, 20240101);
        GetDateTime.nowTime = default;
        double gems = host.Prefs.Get(PrefKeys.Gem, 0.0);
        host.Controller.GiftDaily();
        Settle(host, () => GetDateTime.nowTime != default, 0.05);
        bool accepted = GetDateTime.nowTime != default;
        int day = host.Prefs.Get(PrefKeys.TodayDate, 0);
        double added = host.Prefs.Get(PrefKeys.Gem, 0.0) - gems;
        // Two outcomes pass: no gems and the same day, or exactly the daily gift and a new day.
        // Gems without a new day, or a new day without gems, is a fault.
        if (added is not (0 or Controller.DailyGiftGems) || (added > 0) != (day != 20240101))
        {
            faults.Add($"day {day}, gems +{added}");
        }
        return accepted;
    }
}

/// <summary>The version info of the update check.</summary>
public sealed class VersionTarget : Target
{
    public override string Name => "version info";

    protected override string Path => "/zentrova/Rondavo/getinfo.php";

    /// <summary>
    /// Versions run from 0 to 29 against the 12 that Run sets as installed, so 17 of the 30 values
    /// call for an update notice and 13 do not.
    /// </summary>
    public override string Seed(Random random) =>
        $"[{{\"id\":1,\"version\":{random.Next(0, 30)},\"name\":\"1.{random.Next(0, 30)}\",\"force\":{random.Next(0, 2)}}}]";

    protected override bool Run(TestHost host, List<string> faults)
    {
        var cafe = host.Controller.cafeIntent;
        cafe.panelUpdate.Hide();
        host.Controller.parkingManager.EnableCarInPark();
        // Neither value can be -1 after a finished request, so it marks "not read yet" and ends
        // the wait when it changes.
        cafe.bundle = -1;
        cafe.forceUpdate = -1;
        cafe.bundleCodeVersion = 12;
        cafe.GameObject.StartSequence(cafe.IEGetApp());
        Settle(host, () => cafe.bundle != -1, 0.05);
        // Asks the reader directly about the same text, which tells what the notice should do
        // without relying on the panel being checked.
        bool accepted = CafeIntent.TryReadInfo(Reply, out _, out _);
        // Both values must be in range after a refused reply too. The notice shows exactly when
        // the reply was taken and its version is above 12, the number set as bundleCodeVersion
        // above: 13 shows it, 12 does not.
        if (cafe.bundle < 0 || cafe.forceUpdate is not (0 or 1) || cafe.panelUpdate.ActiveSelf != (accepted && cafe.bundle > 12))
        {
            faults.Add($"version {cafe.bundle} force {cafe.forceUpdate} notice {cafe.panelUpdate.ActiveSelf}");
        }
        // A forced update must not be closable, so the button is hidden when forceUpdate is 1 and
        // shown when it is 0.
        if (cafe.panelUpdate.ActiveSelf && cafe.btnClosePanelUpdate.ActiveSelf != (cafe.forceUpdate != 1))
        {
            faults.Add("the notice's close button");
        }
        return accepted;
    }
}
