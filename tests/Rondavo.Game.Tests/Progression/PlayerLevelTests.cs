using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Progression;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

public class PlayerLevelTests
{
    /// <summary>
    /// Rows are indexed from zero, so level n reads Table[n - 1]. Table[51] is level 52, the last
    /// level tested against a row; from 53 on the expected requirements are written as numbers.
    /// </summary>
    private static readonly IReadOnlyList<Levels> Table = GameContent.Default.LevelsInfo;

    // Level, XP held before the gain, the gain, the level and XP after the count.
    public static TheoryData<int, int, int, int, int> RequirementEdges => new()
    {
        { 1, Table[0].maxXp - 1, 1, 1, Table[0].maxXp },
        { 1, Table[0].maxXp, 1, 2, 1 },
        { 52, Table[51].maxXp - 1, 1, 52, Table[51].maxXp },
        { 52, Table[51].maxXp, 1, 53, 1 },
        { 53, 117999, 1, 53, 118000 },
        { 53, 118000, 1, 54, 1 },
        // From level 25 the bar counts in tens; the last step still lands on the whole gain.
        { 30, 0, Table[29].maxXp, 30, Table[29].maxXp },
        { 30, 0, Table[29].maxXp + 1, 31, 1 },
    };

    [Theory]
    [MemberData(nameof(RequirementEdges))]
    public void HoldingTheRequirementIsNotEnoughOneMorePointIs(int level, int before, int gain, int levelAfter, int xpAfter)
    {
        // XP equal to the requirement keeps the level with a full bar; one point more takes the
        // requirement away and leaves 1. For instance 118000 + 1 at level 53 becomes level 54 with
        // 1 XP.
        using var host = LevelPlay.At(level, before);
        host.Gain(gain);
        host.FinishCount();
        Assert.Equal((levelAfter, xpAfter), (host.Level(), host.Xp()));
        var pl = host.Controller.playerLevel;
        Assert.Equal(NumberText.Int(levelAfter), pl.txtLevel.Value);
        // The bar is measured against the requirement of the level reached, not the one left
        // behind, so a level-up shows 1 divided by the new requirement.
        Assert.Equal(Math.Min(1f, (float)xpAfter / pl.Requirement(levelAfter)), pl.imgProgress.FillAmount);
        Assert.Equal(levelAfter > level, host.Controller.levelBonus.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALevelUpOpensTheBonusThenSetsTheAchievementsThenUnlocksTheFeature()
    {
        using var host = LevelPlay.At(6, Table[5].maxXp);
        host.Gain(1);
        host.Wait(1.05);
        Assert.Equal(6, host.Level());
        host.Wait(0.15);
        Assert.Equal(7, host.Level());
        var bonus = host.Controller.levelBonus;
        Assert.True(bonus.GameObject.ActiveSelf);
        Assert.Equal(7, bonus.newLevel);
        foreach (int n in new[] { 11, 12, 13, 17 })
        {
            Assert.Equal(7, host.Prefs.Get(PrefKeys.MainAchiv(n), 0));
        }
        var pl = host.Controller.playerLevel;
        // The unlock waits for the bonus to be taken.
        Assert.False(pl.NewIteamPanel.ActiveSelf);
        Assert.False(pl.moveObj.ActiveSelf);
        host.TakeBonus();
        Assert.True(pl.NewIteamPanel.ActiveSelf);
        Assert.True(pl.moveObj.ActiveSelf);
        Assert.True(pl.rankParticle.ActiveSelf);

        // Above the table the bonus logs as it opens: the achievement counters are not yet written then.
        using var late = LevelPlay.At(53, 118000, p => p.Set(PrefKeys.MainAchiv(11), 53));
        int seenAtBonus = -1;
        late.Log.MessageLogged += e =>
        {
            if (e.Message.StartsWith("newlevel: ", StringComparison.Ordinal))
            {
                seenAtBonus = late.Prefs.Get(PrefKeys.MainAchiv(11), 0);
            }
        };
        late.Gain(1);
        late.FinishCount();
        Assert.Equal(53, seenAtBonus);
        Assert.Equal(54, late.Prefs.Get(PrefKeys.MainAchiv(11), 0));
    }

    [Fact]
    public void AfterTheTableTheStoreSetsTheRequirementAndTheGemsOfEveryLevel()
    {
        // One point over level 52's requirement leads to 53, the first level without a table row.
        // The store holds no requirement or gem record yet, so 118000 is what Requirement gives
        // without a stored value.
        using var host = LevelPlay.At(52, Table[51].maxXp, p => p.Set(PrefKeys.MainAchiv(11), 52));
        var pl = host.Controller.playerLevel;
        host.Gain(1);
        host.FinishCount();
        Assert.Equal(53, host.Level());
        Assert.False(host.Prefs.HasKey(PrefKeys.MaxXp.Name));
        Assert.Equal(118000, pl.Requirement(53));
        Assert.False(host.Prefs.HasKey(PrefKeys.LevelGem(53).Name));

        // 53 -> 54 -> ... -> 59, each by a merge of one point over the requirement.
        int[] gems = [0, 0, 18, 0, 0, 23];
        string[] logs = ["gem level up :0 ", "gem level up :0 ", "gem level up : 56>180", "gem level up :0 ", "gem level up :0 ", "gem level up : 59>185"];
        for (int reached = 54; reached <= 59; reached++)
        {
            // The requirement is read before the gain because the level-up replaces the stored
            // one. It grows by 3000 a level: 118000 for leaving 53, 121000 for leaving 54, up to
            // 133000 for leaving 58.
            int need = pl.Requirement(reached - 1);
            Assert.Equal(118000 + 3000 * (reached - 54), need);
            // Setting the XP to exactly the requirement replaces the 1 left from the previous
            // round, so the next point is enough to level up.
            host.Prefs.Set(PrefKeys.Xp, need);
            host.Gain(1);
            host.FinishCount();
            Assert.Equal(reached, host.Level());
            Assert.Equal(need + 3000, host.Prefs.Get(PrefKeys.MaxXp, 0));
            // The default of -1 tells a stored zero from a missing record.
            Assert.Equal(gems[reached - 54], host.Prefs.Get(PrefKeys.LevelGem(reached), -1));
            Assert.True(host.Prefs.HasKey(PrefKeys.LevelGem(reached).Name));
            // Only the newest level keeps a gem record; the level-up removes the one before it.
            Assert.False(host.Prefs.HasKey(PrefKeys.LevelGem(reached - 1).Name));
            // Earlier rounds logged similar lines, so the last match is the one for this level.
            Assert.Equal(logs[reached - 54], host.Log.Recent.Last(e => e.Message.StartsWith("gem level up", StringComparison.Ordinal)).Message);
        }
        // Above the table Requirement answers from the single stored value, whatever level is
        // asked for. After level 59 that value is 136000, so asking for 54 gives 136000 too, and
        // taking off five steps of 3000 leaves 121000.
        Assert.Equal(121000, pl.Requirement(54) - 3000 * 5);
    }

    // A gain bigger than the next level's whole requirement: each level-up of the count must be covered by the
    // XP really stored. Level 1 needs more than 10, level 2 more than 12.
    [Theory]
    [InlineData(20, 2, 10)]
    [InlineData(23, 3, 1)]
    [InlineData(22, 2, 12)]
    [InlineData(250, 0, 0)]
    public void ABigGainNeverLevelsUpBeyondTheStoredXp(int gain, int levelAfter, int xpAfter)
    {
        // Traced for a gain of 23: 23 - 10 leaves 13 at level 2, which is more than 12, so 13 - 12
        // leaves 1 at level 3. With 22 the remainder is exactly 12 and the level stays at 2.
        using var host = LevelPlay.At(1, 0);
        // Levels start at 1, so a zero in the data marks the row whose result is computed from the
        // table instead of written down.
        if (levelAfter == 0)
        {
            // Work out where the gain really leads: level by level while the stored XP covers the requirement.
            (levelAfter, xpAfter) = (1, gain);
            // The comparison is strict, as in the game: XP equal to the requirement doesn't level
            // up.
            while (xpAfter > Table[levelAfter - 1].maxXp)
            {
                xpAfter -= Table[levelAfter - 1].maxXp;
                levelAfter++;
            }
            // Makes sure the gain really crosses several levels, so the row keeps its purpose if
            // the table changes.
            Assert.True(levelAfter > 4);
        }
        int lowest = int.MaxValue;
        host.Gain(gain);
        // Stepping by hand instead of calling FinishCount lets the test look at the stored XP
        // after every step; a dip below zero that is made good later would not show in the final
        // value.
        while (host.Controller.playerLevel.lastRoutine is { IsRunning: true })
        {
            host.Step();
            lowest = Math.Min(lowest, host.Xp());
        }
        Assert.Equal((levelAfter, xpAfter), (host.Level(), host.Xp()));
        Assert.True(lowest >= 0, $"the stored XP went down to {lowest}");
        Assert.Equal((float)xpAfter / Table[levelAfter - 1].maxXp, host.Controller.playerLevel.imgProgress.FillAmount);
    }

    [Fact]
    public void ACountWaitsThenCountsAndANewMergeStartsOverWithBothGains()
    {
        using var host = LevelPlay.At(3, 2);
        var pl = host.Controller.playerLevel;
        var anim = pl.animPlayerLevel;
        // A gain of zero still runs the whole count, which shows the pause and the animation
        // without moving the bar away from 2 XP.
        host.Gain(0);
        host.Wait(1.0);
        Assert.Null(anim.State);
        host.Wait(0.15);
        Assert.Equal("XPGain", anim.State);
        host.FinishCount();
        Assert.Equal(2f / Table[2].maxXp, pl.imgProgress.FillAmount);

        host.Gain(5);
        // Half a second is shorter than the pause before counting, so the second gain arrives
        // while the first count is still waiting.
        host.Wait(0.5);
        host.Gain(4);
        // Waits out the pause of the second count and a little more, so the bar is caught early in
        // its climb.
        host.Wait(1.1 + 0.05 * 2);
        // The second count's base holds the first gain: 2 + 5, then counting 4 more.
        float shown = pl.imgProgress.FillAmount * Table[2].maxXp;
        // The fill is turned back into XP by multiplying with the requirement. A count that had
        // forgotten the first gain would start from 2 and show less than 7.
        Assert.InRange(shown, 7f, 9.01f);
        host.FinishCount();
        Assert.Equal(11, host.Xp());
        Assert.Equal(11f / Table[2].maxXp, pl.imgProgress.FillAmount);
    }

    // Two merges in a row whose XP passes the requirement once: the second count replaces the first, so the
    // requirement is taken once. In the table and above it (where the next level needs only 3000 more).
    [Theory]
    [InlineData(1, 1)]
    [InlineData(53, 65)]
    public void TwoMergesInARowLevelUpOnce(int level, int carLevel)
    {
        // The unlocked car level of 70 is above both car levels used here.
        using var host = LevelPlay.At(level, 0, p => p.Set(PrefKeys.UnlockedCar, 70));
        var pl = host.Controller.playerLevel;
        int need = pl.Requirement(level);
        var a = host.PutCar(carLevel, 0);
        host.PutCar(carLevel, 1);
        var c = host.PutCar(carLevel, 2);
        host.PutCar(carLevel, 3);
        // Held just short of the requirement by one merge, so each count alone would pass it.
        host.Prefs.Set(PrefKeys.Xp, need - a.xp);
        host.Drag(a.GameObject, host.Place(1).GameObject.Position);
        host.Drag(c.GameObject, host.Place(3).GameObject.Position);
        host.FinishCount();
        // An extra second after the count gives a leftover first count time to show itself before
        // the checks.
        host.Wait(1);

        Assert.Equal((level + 1, a.xp), (host.Level(), host.Xp()));
        Assert.Equal(level + 1, host.Controller.levelBonus.newLevel);
        Assert.Equal((float)a.xp / pl.Requirement(level + 1), pl.imgProgress.FillAmount);
    }

    // Level at start, the feature buttons shown (rank .. boosters).
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(9, 3)]
    [InlineData(11, 5)]
    [InlineData(40, 5)]
    public void TheFeaturesReachedAreShownAtStart(int level, int shown)
    {
        using var host = LevelPlay.At(level);
        var pl = host.Controller.playerLevel;
        // Buttons appear in feature order from level 7, one a level: level 9 shows numbers 0 to 2,
        // and from 11 all five are out.
        for (int num = 0; num < PlayerLevel.FeatureCount; num++)
        {
            Assert.Equal(num < shown, pl.FeatureButton(num).ActiveSelf);
        }
        // Features reached in an earlier run are simply there; the flight and its panel belong to
        // the moment of unlocking.
        Assert.False(pl.moveObj.ActiveSelf);
        Assert.False(pl.NewIteamPanel.ActiveSelf);
    }

    [Fact]
    public void AFeatureKeepsItsAttentionEffectUntilThePlayerOpensIt()
    {
        // Level 11 is the lowest with all five buttons shown, so a hidden effect can't be blamed
        // on a hidden button.
        using var host = LevelPlay.At(11);
        var pl = host.Controller.playerLevel;
        // The rank's flag starts set; the others wait for their first press.
        Assert.Equal([false, true, true, true, true], Enumerable.Range(0, 5).Select(n => pl.FeatureParticle(n).ActiveInHierarchy));

        int opened = 0;
        // Replaces the wheel's own action with a counter, so the tap opens no panel and the press
        // can be counted.
        pl.featureClick[PlayerLevel.Wheel] = () => opened++;
        host.Tap(pl.btnWheel);
        Assert.Equal(1, opened);
        Assert.True(host.Prefs.Get(PrefKeys.UnlockedWheel, false));
        Assert.False(pl.wheelParticle.ActiveSelf);

        // The flag is stored, so the wheel's effect stays off in the next run. The restart brings
        // a new controller, and pl has to be fetched again.
        host.Restart();
        pl = host.Controller.playerLevel;
        Assert.Equal([false, true, false, true, true], Enumerable.Range(0, 5).Select(n => pl.FeatureParticle(n).ActiveInHierarchy));

        // The boosters open the lot's boost ladders; the time feature opens the shop on its coin packs.
        host.Tap(pl.btnBoosters);
        Assert.True(host.Ui("PanelTycoon").ActiveSelf);
        // Hidden by hand so that the next tap can reach its button.
        host.Ui("PanelTycoon").Hide();
        host.Tap(pl.btnTimeBoost);
        Assert.True(host.Ui("PanelShopCar").ActiveSelf);
        Assert.True(host.Controller.shopPanel.objOther.ActiveSelf);
        Assert.False(host.Controller.shopPanel.objTaxi.ActiveSelf);

        // Numbers outside 0..4 do nothing.
        pl.disableBtnParticle(5);
        pl.disableBtnParticle(-1);
        // The quest button has not been pressed, so its effect must still be on.
        Assert.True(pl.questParticle.ActiveSelf);
    }

    // The level reached, the feature it unlocks (-1: none), its name and picture.
    [Theory]
    [InlineData(6, -1, "", "")]
    [InlineData(7, 0, "رتبه‌بندی", "cup")]
    [InlineData(8, 1, "ماموریت", "quest")]
    [InlineData(9, 2, "گردونه شانس", "wheel_icon")]
    [InlineData(10, 3, "سفر در زمان", "time")]
    [InlineData(11, 4, "شتاب‌دهنده", "tycoon")]
    [InlineData(12, -1, "", "")]
    [InlineData(13, -1, "", "")]
    public void OnlyLevelsSevenToElevenUnlockAFeatureWithItsFlight(int reached, int feature, string name, string picture)
    {
        using var host = LevelPlay.At(reached - 1, Table[reached - 2].maxXp);
        var pl = host.Controller.playerLevel;
        var hiddenBefore = Enumerable.Range(0, 5).Where(n => !pl.FeatureButton(n).ActiveSelf).ToArray();
        host.Gain(1);
        host.FinishCount();
        Assert.Equal(reached, host.Level());
        // The unlock comes after the level's bonus, once that is taken: one panel at a time.
        Assert.False(pl.NewIteamPanel.ActiveSelf);
        host.TakeBonus();
        Assert.Equal(feature >= 0, pl.moveObj.ActiveSelf);
        Assert.Equal(feature >= 0, pl.NewIteamPanel.ActiveSelf);
        if (feature < 0)
        {
            return;
        }
        var button = pl.FeatureButton(feature);
        Assert.False(button.ActiveSelf);
        Assert.Contains(feature, hiddenBefore);
        Assert.Equal(name, pl.myMove.NewIteamText.Value);
        Assert.Equal(picture, pl.myMove.MyImage.Sprite);
        Assert.Equal(host.Scene.Sprites.TryGetSize(picture, out var size) ? size : default, pl.myMove.MyImage.Owner.Size);
        Assert.Equal(System.Numerics.Vector2.Zero, pl.moveObj.Position);

        // Nothing flies until the tap; then the icon shrinks to 0.65 and lands on the button, which shows.
        host.Wait(1);
        Assert.Equal(System.Numerics.Vector2.Zero, pl.moveObj.Position);
        host.Tap(host.Ui("BtnNewItem"));
        Assert.False(pl.NewIteamPanel.ActiveSelf);
        host.Wait(0.2);
        Assert.True(pl.moveObj.ActiveSelf);
        Assert.InRange(pl.myMove.MyImage.Owner.LocalScale.X, 0.65f, 0.99f);
        Assert.True(host.WaitUntil(() => !pl.moveObj.ActiveSelf, 3));
        Assert.True(button.ActiveSelf);
        Assert.Equal(0.65f, pl.myMove.MyImage.Owner.LocalScale.X, 3);
        Assert.True(pl.FeatureParticle(feature).ActiveInHierarchy);
        Assert.Equal(0f, pl.myMove.speed);
    }

    [Fact]
    public void TheMoteRisesFromTheMergePlaceAndFliesToTheXpBar()
    {
        using var host = LevelPlay.At(2);
        var c = host.Controller;
        var place = c.parkingManager.places[3];
        // The XP goes into the store first because GainXp only starts the mote and the count; the
        // total of 3 at the end shows that it adds nothing itself.
        host.Prefs.Add(PrefKeys.Xp, 3, 0);
        c.GainXp(3, place);
        var mote = place.XPTrail;
        var moveXp = mote.GetBehaviour<Rondavo.Progression.MoveXP>()!;
        Assert.True(mote.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(0, -0.3f), mote.LocalPosition);
        Assert.True(moveXp.Trail.ActiveSelf);
        // The mote rests at its starting place for more than half a second before it flies.
        host.Wait(0.55);
        Assert.Equal(new System.Numerics.Vector2(0, -0.3f), mote.LocalPosition);
        // The bar lies on the canvas and the mote in the world, so the bar's position is converted
        // before the two are compared.
        var bar = host.Scene.Camera.CanvasToWorld(c.XpBarTranform.Position);
        Assert.True(host.WaitUntil(() => moveXp.Imulator, 2));
        Assert.True(System.Numerics.Vector2.Distance(bar, mote.Position) < 1e-3f);
        // After landing the mote stays for about a second, between 0.95 and 1.05 s here, then
        // hides and clears its flag for the next use.
        host.Wait(0.95);
        Assert.True(mote.ActiveSelf);
        host.Wait(0.1);
        Assert.False(mote.ActiveSelf);
        Assert.False(moveXp.Imulator);
        host.FinishCount();
        Assert.Equal(3, host.Xp());
    }

    [Fact]
    public void AMergeInTheLotGivesItsXpAndCanLevelUp()
    {
        using var host = LevelPlay.At(1, Table[0].maxXp - 2, p => p.Set(PrefKeys.HelpStep, 22));
        var c = host.Controller;
        var places = c.parkingManager.places;
        var a = c.SpawnACar(0, places[0], false)!;
        c.SpawnACar(0, places[1], false);
        host.Drag(a.GameObject, places[1].GameObject.Position);
        Assert.Equal(Table[0].maxXp - 2 + a.xp, host.Xp());
        Assert.True(places[1].XPTrail.ActiveSelf);
        host.FinishCount();
        Assert.Equal(2, host.Level());
        Assert.Equal(a.xp - 2, host.Xp());
        // The new car's panel came first; the bonus opens once it is closed.
        Assert.False(c.levelBonus.GameObject.ActiveSelf);
        host.Tap(host.Ui("PanelMergeCar").FindDeep("BtnClose")!);
        host.Wait(StartPanels.Gap + 0.05);
        Assert.True(c.levelBonus.GameObject.ActiveSelf);
        Assert.Equal(2, c.levelBonus.newLevel);
    }
}
