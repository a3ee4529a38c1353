/*
 * Checks that the level-up bonus panel shows the right rewards and that its claim pays them. The
 * panel is opened directly through Show, or by storing a level's full requirement, gaining one
 * more point and letting the count finish. The claim button is then tapped, and the stored coins
 * and gems, the lot's places and the road's run slots are compared with what was there or shown
 * before. Tests that need exact rewards edit the level table through LevelPlay, where the entry at
 * index N - 2 belongs to the level-up to N.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Progression;

namespace Rondavo.Tests.Progression;

public class LevelUpBonusTests
{
    /// <summary>
    /// Opens the bonus for a level reached and returns the controller's one panel, which is reused
    /// from bonus to bonus. The panel must be able to open at once, so after an earlier bonus the
    /// caller first waits for it to close and for the gap between panels.
    /// </summary>
    private static LevelUpBonus Show(TestHost host, int level)
    {
        host.Controller.ShowLevelBonus(level);
        var bonus = host.Controller.levelBonus;
        Assert.True(bonus.GameObject.ActiveSelf);
        return bonus;
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(30, 28)]
    [InlineData(53, 51)]
    public void ALevelUpToNShowsTheEntryBeforeIt(int level, int entry)
    {
        using var host = TestHost.Start();
        // The table is indexed from zero and its first entry pays for reaching level 2, so level
        // 30 reads entry 28.
        var e = host.Game.Content.LevelsInfo[entry];
        var bonus = Show(host, level);
        Assert.Equal(level, bonus.newLevel);
        Assert.Equal(NumberText.Int(level), bonus.txtLevel.Value);
        Assert.Equal("+" + Manager.ChangeNumber(e.CoinAmount), bonus.txtCoin.Value);
        Assert.Equal("+" + e.gem, bonus.txtGem.Value);
        Assert.Equal("+" + e.linePlus, bonus.txtLine.Value);
        Assert.Equal("+" + e.parkingPlus, bonus.txtPark.Value);
        Assert.Equal(e.CoinAmount > 0, bonus.coinItem.ActiveSelf);
        Assert.Equal(e.gem > 0, bonus.gemItem.ActiveSelf);
    }

    // An entry's places, slots, gems and coins; the x of park, coin, gem and line (NaN: hidden); the state.
    public static TheoryData<(int, int, int, string), float[], string?> Layouts => new()
    {
        { (0, 0, 0, "5000"), [float.NaN, 0, float.NaN, float.NaN], "C" },
        { (0, 0, 4, "5000"), [float.NaN, -120, 120, float.NaN], "CG" },
        { (1, 0, 0, "0"), [0, float.NaN, float.NaN, float.NaN], "P" },
        { (1, 1, 0, "0"), [-120, float.NaN, float.NaN, 120], "PL" },
        { (1, 1, 4, "0"), [-230, float.NaN, 0, 230], "PLG" },
        { (1, 1, 4, "5000"), [-270, -90, 90, 270], null },
        { (1, 0, 0, "5000"), [-120, 120, float.NaN, float.NaN], null },
        { (0, 1, 0, "0"), [float.NaN, float.NaN, float.NaN, 0], null },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ItemsStandByTheirCountAndTheSetPicksTheAnimation((int Park, int Line, int Gem, string Coin) entry, float[] xs, string? state)
    {
        using var host = LevelPlay.At(1, content: LevelPlay.WithLevels(entry));
        var bonus = Show(host, 2);
        // The order here must match that of xs: park, coin, gem, line.
        var items = new[] { bonus.parkItem, bonus.coinItem, bonus.gemItem, bonus.lineItem };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(!float.IsNaN(xs[i]), items[i].ActiveSelf);
            if (!float.IsNaN(xs[i]))
            {
                // The shown items share the row evenly around zero in this order: one stands at 0,
                // two at -120 and 120, three at -230, 0 and 230, four at -270, -90, 90 and 270.
                // With places, slots and gems but no coins, the gems therefore move to the middle.
                Assert.Equal(new Vector2(xs[i], 0), items[i].LocalPosition);
            }
        }
        // The state is named by the letters of the items shown, but not every set has one: park
        // with coin, line alone and all four leave it null.
        Assert.Equal(state, bonus.FrameAnimator.State);
    }

    [Fact]
    public void AnEmptyEntryShowsNothingAndItsClaimPaysNothing()
    {
        using var host = LevelPlay.At(1, content: LevelPlay.WithLevels((0, 0, 0, "0")));
        var bonus = Show(host, 2);
        var items = new[] { bonus.parkItem, bonus.coinItem, bonus.gemItem, bonus.lineItem };
        Assert.All(items, i => Assert.False(i.ActiveSelf));
        Assert.All(items, i => Assert.Equal(Vector2.Zero, i.LocalPosition));
        Assert.Null(bonus.FrameAnimator.State);
        double coin = host.Prefs.Get(PrefKeys.Coin, 0.0), gem = host.Prefs.Get(PrefKeys.Gem, 0.0);
        host.Tap(host.Controller.levelBonus.btnClaim.Owner);
        Assert.Equal((coin, gem), (host.Prefs.Get(PrefKeys.Coin, 0.0), host.Prefs.Get(PrefKeys.Gem, 0.0)));
        Assert.Equal(6, host.Controller.parkingManager.places.Count);
        // The default equals the opening total, so this holds whether the key was never written or
        // still has its first value.
        Assert.Equal(0.0, host.Prefs.Get(PrefKeys.CoinTotal, 21000.0) - 21000.0);
    }

    [Fact]
    public void TheClaimPaysOnceAndClosesThePanel()
    {
        // The first entry pays for level 2 and the second for level 3.
        using var host = LevelPlay.At(1, content: LevelPlay.WithLevels((0, 0, 4, "5000"), (0, 0, 2, "700")));
        var c = host.Controller;
        var claim = host.Controller.levelBonus.btnClaim.Owner;
        Show(host, 2);
        host.Tap(claim);
        // The game opens with 21000 coins and 5 gems, so one claim of 5000 and 4 leads to 26000
        // and 9.
        Assert.Equal(26000.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal(26000.0, host.Prefs.Get(PrefKeys.CoinTotal, 0.0));
        Assert.Equal(9.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal("9", c.txtGem.Value);
        // The panel is still on screen while it closes, but its button no longer takes a tap, so a
        // quick second tap can't pay twice.
        Assert.False(host.TryTap(claim));
        host.Wait(0.3);
        Assert.True(c.levelBonus.GameObject.ActiveSelf);
        host.Wait(0.05);
        Assert.False(c.levelBonus.GameObject.ActiveSelf);
        Assert.Equal(26000.0, host.Prefs.Get(PrefKeys.Coin, 0.0));

        // The next bonus can be claimed again; a level-up while the panel closes opens its bonus once the panel
        // has closed.
        host.Wait(StartPanels.Gap + 0.05);
        Show(host, 2);
        host.Tap(claim);
        host.Wait(0.1);
        c.ShowLevelBonus(3);
        // The closing has to be seen first: the old bonus is still active here, and waiting just
        // for an active panel would end at once.
        Assert.True(host.WaitUntil(() => !c.levelBonus.GameObject.ActiveSelf, 1));
        Assert.True(host.WaitUntil(() => c.levelBonus.GameObject.ActiveSelf, 1));
        Assert.Equal(3, c.levelBonus.newLevel);
        host.Tap(claim);
        // Two more claims were paid since the last check, level 2 again and then level 3: 26000 +
        // 5000 + 700 coins and 9 + 4 + 2 gems.
        Assert.Equal(31700.0, host.Prefs.Get(PrefKeys.Coin, 0.0));
        Assert.Equal(15.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    [Fact]
    public void AboveTheTableOnlyTheStoredGemsArePaid()
    {
        using var host = LevelPlay.At(53, 118000);
        var claim = host.Controller.levelBonus.btnClaim.Owner;
        var bonus = host.Controller.levelBonus;
        double[] paid = new double[3];
        for (int i = 0; i < 3; i++)
        {
            // Holding the requirement exactly does not level up. The single point gained next
            // does, so each pass rises by one level: to 54, 55 and 56.
            host.Prefs.Set(PrefKeys.Xp, host.Controller.playerLevel.Requirement(53 + i));
            host.Gain(1);
            host.FinishCount();
            Assert.Equal(54 + i, bonus.newLevel);
            // Above the table the state is "G" even at levels 54 and 55, where no gems are due and
            // the gem item is hidden.
            Assert.Equal("G", bonus.FrameAnimator.State);
            Assert.Equal(i == 2, bonus.gemItem.ActiveSelf);
            Assert.Equal(Vector2.Zero, bonus.gemItem.LocalPosition);
            Assert.False(bonus.coinItem.ActiveSelf || bonus.parkItem.ActiveSelf || bonus.lineItem.ActiveSelf);
            Assert.Equal(i == 2 ? "+18" : "+0", bonus.txtGem.Value);
            Assert.True(host.Log.Contains("newlevel: " + (54 + i) + ">>" + (i == 2 ? 18 : 0)));
            double gem = host.Prefs.Get(PrefKeys.Gem, 0.0);
            double coin = host.Prefs.Get(PrefKeys.Coin, 0.0);
            host.Tap(claim);
            paid[i] = host.Prefs.Get(PrefKeys.Gem, 0.0) - gem;
            Assert.Equal(coin, host.Prefs.Get(PrefKeys.Coin, 0.0));
            // Gives the panel time to close before the next level-up needs it.
            host.Wait(0.4);
        }
        Assert.Equal([0.0, 0.0, 18.0], paid);
    }

    // Level-ups one after another through one panel, up to the table's last bonus and past it: what each
    // bonus shows is exactly what its claim pays, and nothing of an earlier bonus stays on show. The last
    // table bonus (level 53) is made to pay all four rewards, so each has a chance to linger.
    [Theory]
    [InlineData(1, 10)]
    [InlineData(51, 57)]
    public void EachBonusPaysWhatItShows(int from, int to)
    {
        var content = GameContent.Load(LevelPlay.EditLevels(list =>
        {
            // The place and slot of level 48 move there, so the lot's largest layout still holds them all.
            list[46]!["parkingPlus"] = 0;
            list[46]!["linePlus"] = 0;
            list[51]!["parkingPlus"] = 1;
            list[51]!["linePlus"] = 1;
            list[51]!["gem"] = 7;
        }));
        using var host = LevelPlay.At(from, content: content);
        var c = host.Controller;
        var bonus = c.levelBonus;
        for (int level = from; level < to; level++)
        {
            host.Prefs.Set(PrefKeys.Xp, c.playerLevel.Requirement(level));
            host.Gain(1);
            host.FinishCount();
            Assert.Equal(level + 1, bonus.newLevel);
            // Read while the bonus is open but unclaimed, so the differences taken after the tap
            // are what the claim itself paid.
            double coin = host.Prefs.Get(PrefKeys.Coin, 0.0), gem = host.Prefs.Get(PrefKeys.Gem, 0.0);
            int places = c.parkingManager.places.Count, slots = c.slotManager.listSlot.Count;
            host.Tap(bonus.btnClaim.Owner);
            double coins = host.Prefs.Get(PrefKeys.Coin, 0.0) - coin, gems = host.Prefs.Get(PrefKeys.Gem, 0.0) - gem;
            int placesAdded = c.parkingManager.places.Count - places, slotsAdded = c.slotManager.listSlot.Count - slots;
            string at = $"level {level + 1}";
            // The comparison with zero binds tighter than ==, so this reads as (coins > 0) ==
            // shown: an item is visible exactly when its reward was paid.
            Assert.True(coins > 0 == bonus.coinItem.ActiveSelf, at);
            Assert.True(gems > 0 == bonus.gemItem.ActiveSelf, at);
            Assert.True(placesAdded > 0 == bonus.parkItem.ActiveSelf, at);
            Assert.True(slotsAdded > 0 == bonus.lineItem.ActiveSelf, at);
            if (coins > 0)
            {
                Assert.Equal("+" + Manager.ChangeNumber(coins), bonus.txtCoin.Value);
            }
            // Checked without a condition, unlike the other three texts: with no gems paid it must
            // read "+0", not the amount of an earlier bonus.
            Assert.Equal("+" + NumberText.General(gems), bonus.txtGem.Value);
            if (placesAdded > 0)
            {
                Assert.Equal("+" + placesAdded, bonus.txtPark.Value);
            }
            if (slotsAdded > 0)
            {
                Assert.Equal("+" + slotsAdded, bonus.txtLine.Value);
            }
            // The counter beside the lamps counts every lamp at once.
            Assert.EndsWith("/" + c.slotManager.listSlot.Count, c.slotManager.txtNum.Value);
            Assert.Equal(NumberText.General(host.Prefs.Get(PrefKeys.Gem, 0.0)), c.txtGem.Value);
            // A feature unlocked at the same level-up follows the bonus once it has closed; it is taken before
            // the next level.
            Assert.False(c.playerLevel.NewIteamPanel.ActiveSelf, at);
            host.Wait(0.4 + StartPanels.Gap);
            // In the run from level 1 to 10 this happens at levels 7 to 10. Left open, the
            // feature's panel would stand in the way of the next bonus.
            if (c.playerLevel.NewIteamPanel.ActiveSelf)
            {
                host.Tap(host.Ui("BtnNewItem"));
            }
            // The gem counter was right straight after the tap; the coin counter is compared only
            // after the waits.
            Assert.Equal(Manager.ChangeNumber(host.Prefs.Get(PrefKeys.Coin, 0.0)), c.txtCoin.Value);
            host.Wait(0.4);
            Assert.False(bonus.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void RunSlotsAreAddedBeforePlacesAndTheLotIsLaidOutForItsNewSize()
    {
        using var host = LevelPlay.At(1, content: LevelPlay.WithLevels((2, 2, 0, "0")));
        var lot = host.Controller.parkingManager;
        var road = host.Controller.slotManager;
        var slotsAtEachPlace = new List<(int Slots, int Key)>();
        // The lot's own template is kept and called from the wrapper, so real places are still
        // built while the road's state is recorded just before each one.
        var make = lot.placeTemplate;
        lot.placeTemplate = parent =>
        {
            slotsAtEachPlace.Add((road.listSlot.Count, host.Prefs.Get(PrefKeys.NumOfSlot, 2)));
            return make(parent);
        };
        Show(host, 2);
        host.Tap(host.Controller.levelBonus.btnClaim.Owner);
        // One record for each of the two places. Both see 6 slots and a stored 4, so the slots
        // were added and saved before the first place was made.
        Assert.Equal([(6, 4), (6, 4)], slotsAtEachPlace);
        // The column is centred again on the road's run-slot frame.
        Assert.Equal(-2.5f * Rondavo.Road.RunSlotManager.SlotPitch, road.listSlot[0].GameObject.LocalPosition.Y, 5);
        Assert.Equal(2.5f * Rondavo.Road.RunSlotManager.SlotPitch, road.listSlot[5].GameObject.LocalPosition.Y, 5);
        // The stored numbers are two less than the real counts: 4 stands for 6 slots and 6 for 8
        // places.
        Assert.Equal(4, host.Prefs.Get(PrefKeys.NumOfSlot, 2));
        Assert.Equal(6, host.Prefs.Get(PrefKeys.NumOfPlaces, 4));
        Assert.Equal(8, lot.places.Count);
        // The layout for 8 places: two rows of four.
        Assert.True(Vector2.Distance(new Vector2(-1.95f, 0.55f), lot.places[0].GameObject.LocalPosition) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(1.95f, -0.55f), lot.places[7].GameObject.LocalPosition) < 1e-5f);

        // The next start builds the lot and the road from the stored counts.
        host.Restart();
        Assert.Equal(8, host.Controller.parkingManager.places.Count);
        Assert.Equal(6, host.Controller.slotManager.listSlot.Count);
    }

    /// <summary>An entry of two places, two run slots and 4 gems, one short of the largest lot (16 places) and
    /// the fullest road (12 slots), or at both: the panel shows what there is room for and the claim pays it.</summary>
    [Theory]
    [InlineData(13, 9, 1, "PLG")]
    [InlineData(14, 10, 0, null)]
    public void TheBonusShowsAndPaysOnlyThePlacesAndSlotsThereIsRoomFor(int placesKey, int slotsKey, int room, string? state)
    {
        // With the offset of two, keys 13 and 9 start the game with 15 places and 11 slots, one
        // short of full, while 14 and 10 start it full.
        using var host = LevelPlay.At(1, more: p =>
        {
            p.Set(PrefKeys.NumOfPlaces, placesKey);
            p.Set(PrefKeys.NumOfSlot, slotsKey);
        }, content: LevelPlay.WithLevels((2, 2, 4, "0")));
        var bonus = Show(host, 2);
        Assert.Equal((room > 0, room > 0, true), (bonus.parkItem.ActiveSelf, bonus.lineItem.ActiveSelf, bonus.gemItem.ActiveSelf));
        Assert.Equal(("+" + room, "+" + room), (bonus.txtPark.Value, bonus.txtLine.Value));
        // Gems left alone by a full lot and road give no state here, unlike the gem bonus above
        // the table, which has "G".
        Assert.Equal(state, bonus.FrameAnimator.State);
        if (room == 0)
        {
            Assert.Equal(Vector2.Zero, bonus.gemItem.LocalPosition);
        }

        host.Tap(bonus.btnClaim.Owner);
        // Both cases end at the same full counts, reached by adding one of each or none.
        Assert.Equal(16, host.Controller.parkingManager.places.Count);
        Assert.Equal(14, host.Prefs.Get(PrefKeys.NumOfPlaces, 4));
        Assert.Equal(12, host.Controller.slotManager.listSlot.Count);
        Assert.Equal(10, host.Prefs.Get(PrefKeys.NumOfSlot, 2));
        // The gems are paid whole, 5 + 4, even when places and slots are cut.
        Assert.Equal(9.0, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    // The new level; the left mark shown; the three mark levels; the fill.
    [Theory]
    [InlineData(2, false, 0, 3, 5, 2f / 6f)]
    [InlineData(3, false, 0, 3, 5, 0.5f)]
    [InlineData(4, false, 0, 3, 5, 0.75f)]
    [InlineData(5, false, 0, 3, 5, 1f)]
    [InlineData(6, true, 5, 8, 11, 1f / 6f)]
    [InlineData(11, true, 5, 8, 11, 1f)]
    [InlineData(12, true, 11, 14, 17, 1f / 6f)]
    [InlineData(53, true, 47, 50, 53, 1f)]
    [InlineData(54, true, 50, 53, 56, 4f / 6f)]
    [InlineData(55, true, 50, 53, 56, 5f / 6f)]
    [InlineData(56, true, 53, 56, 59, 0.5f)]
    public void TheSliderShowsTheMilestoneWindowOfTheLevel(int level, bool leftShown, int left, int center, int right, float fill)
    {
        using var host = TestHost.Start();
        var bonus = Show(host, level);
        Assert.Equal(leftShown, bonus.objLevelLeft.ActiveSelf);
        // For levels 2 to 5 the left mark is hidden and its text is not compared, so the 0 in
        // those rows stands only for the start of the window.
        if (leftShown)
        {
            Assert.Equal("سطح " + left, bonus.txtLevelLeft.Value);
        }
        Assert.Equal("سطح " + center, bonus.txtLevelCenter.Value);
        Assert.Equal("سطح " + right, bonus.txtLevelRight.Value);
        // From level 6 on the window spans six levels and the fill is (level - left) / 6, so level
        // 54 with left mark 50 gives 4/6. In the first window the centre is still at half, but the
        // marks are uneven: level 2 gives 2/6, while level 4, midway from 3 to 5, gives 0.75.
        Assert.Equal(fill, bonus.imgSlider.FillAmount);
    }
}
