/*
 * Checks achievements from stored counters to the panel: what a row shows, how rows are ordered,
 * when the marker lights, and what a claim pays. Progress lives in the prefs under two keys per
 * achievement, MainAchiv for the counter and MainAchivGet for the claimed flag. Tests write those
 * keys through Player, which restarts the host so that the game loads them, then open the panel
 * and read the rows from the manager. A claim is stored and paid at once, but its row changes
 * place only after a delay, so the waits around one second matter.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

public class AchievementTests
{
    /// <summary>A player past the tutorial at level 8, where the quest button that opens the panel shows.</summary>
    private static TestHost Player(Action<PrefStore>? more = null)
    {
        // A first start followed by a restart: the callback edits the prefs between the two, so
        // the second start reads them. The caller's own edits come last and can override the level
        // or help step set here.
        var host = TestHost.Start();
        host.Restart(p =>
        {
            p.Set(PrefKeys.HelpStep, 22);
            p.Set(PrefKeys.Level, 8);
            more?.Invoke(p);
        });
        return host;
    }

    private static AchivmentManager Manager(TestHost host) => host.Controller.achivmentManager;

    private static void OpenPanel(TestHost host)
    {
        host.Tap(host.Ui("BtnQuest"));
        host.Step();
    }

    /// <summary>
    /// Single throws when an id is missing or listed twice, so each lookup also checks that there
    /// is one row per achievement. Look the row up again after a claim has settled or the panel has
    /// been reopened, as a row kept from before may be stale.
    /// </summary>
    private static AchivmentRow Row(TestHost host, int id) => Manager(host).listAchivmentScripts.Single(r => r.id == id);

    /// <summary>Achievement ids in the order the panel lays them out.</summary>
    private static int[] Order(TestHost host) =>
        Manager(host).panelParentAchivment.Children.Select(o => o.GetBehaviour<AchivmentRow>()!.id).ToArray();

    /// <summary>
    /// The counter is capped at the target for display, so 14 of 10 reads "10/10" with a fill of 1.
    /// The claimed flag, not the counter, separates the last two cases, which have the same
    /// numbers.
    /// </summary>
    public static TheoryData<string, int, bool, string, float, string> Rows => new()
    {
        // Achievement 8: ten cars bought in the shop.
        { "nothing yet", 0, false, "0/10", 0f, "progress" },
        { "on its way", 3, false, "3/10", 0.3f, "progress" },
        { "exactly reached", 10, false, "10/10", 1f, "complete" },
        { "past the target", 14, false, "10/10", 1f, "complete" },
        { "claimed", 14, true, "10/10", 1f, "claimed" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ARowShowsItsCounterAgainstTheTargetAndItsState(string why, int counter, bool claimed, string slider, float fill, string state)
    {
        using var host = Player(p =>
        {
            p.Set(PrefKeys.MainAchiv(8), counter);
            p.Set(PrefKeys.MainAchivGet(8), claimed ? 1 : 0);
        });
        OpenPanel(host);
        var row = Row(host, 8);
        var m = Manager(host);
        Assert.Equal(AchievementLoaderTarget(8), row.max);
        Assert.Equal(slider, row.txtSlider.Value);
        Assert.Equal(fill, row.imgSlider.FillAmount, 1e-6f);
        Assert.Equal(host.Game.Content.Achivments[7].title, row.txtTitle.Value);
        bool complete = state == "complete";
        // The button shows only for a row that is reached and not yet claimed; a claimed row has
        // the tick in its place and no slider.
        Assert.True(complete == row.btnGet.Owner.ActiveSelf, why);
        Assert.Equal(state == "claimed", row.imgTik.ActiveSelf);
        Assert.Equal(state != "claimed", row.objSlider.ActiveSelf);
        Assert.Equal(state == "claimed" ? row.inActvie : Color.White, row.imgBack.Color);
        // A row is in exactly one of the three lists. With a counter of 14 and no claim it is in
        // listAchvDone alone.
        Assert.Equal(complete, m.listAchvDone.Contains(row.GameObject));
        Assert.Equal(state == "claimed", m.listAchvGet.Contains(row.GameObject));
        Assert.Equal(!complete && state != "claimed", m.listAchv.Contains(row.GameObject));
    }

    /// <summary>
    /// Takes the target from the shipped table and not from the row, so the assertion does not
    /// compare the row with itself. The id counts from 1, hence the offset.
    /// </summary>
    private static int AchievementLoaderTarget(int id) => GameContent.Default.Achivments[id - 1].max;

    [Fact]
    public void ThePanelListsCompleteRowsFirstThenThoseInProgressThenTheClaimedOnes()
    {
        using var host = Player(p =>
        {
            p.Set(PrefKeys.MainAchiv(20), 150);
            p.Set(PrefKeys.MainAchiv(9), 10);
            p.Set(PrefKeys.MainAchiv(11), 9);
            p.Set(PrefKeys.MainAchivGet(11), 1);
            p.Set(PrefKeys.MainAchiv(4), 1);
            p.Set(PrefKeys.MainAchivGet(4), 1);
        });
        OpenPanel(host);
        // Complete: 9 and 20; claimed: 4 and 11 (whatever their counters say); the rest in progress.
        var inProgress = Enumerable.Range(1, 29).Except([4, 9, 11, 20]);
        // Within a group the rows follow their ids: 20 was stored before 9 but is laid out after
        // it. The 25 rows in progress and these four make up the 29.
        Assert.Equal([9, 20, .. inProgress, 4, 11], Order(host));
        Assert.Equal(29, Manager(host).listAchivments.Count);
        Assert.True(Manager(host).panel.ActiveSelf);
    }

    [Fact]
    public void TheMarkerLightsAtTheNextCheckAndOpeningThePanelLightsItOnlyForCompleteRows()
    {
        // One merge short of the target of 100, so the marker starts dark and a single merge is
        // enough to light it.
        using var host = Player(p => p.Set(PrefKeys.MainAchiv(20), 99));
        var marker = Manager(host).lblNew;
        Assert.False(marker.ActiveSelf);

        // The counter reaches its target with the panel closed: a merge of two cars.
        var a = host.PutCar(1, 0);
        host.PutCar(1, 1);
        host.Drag(a.GameObject, host.Place(1).GameObject.Position);
        Assert.Equal(100, host.Prefs.Get(PrefKeys.MainAchiv(20), 0));
        Assert.True(marker.ActiveSelf);
        host.Tap(host.Ui("PanelMergeCar").FindDeep("BtnClose")!);

        // Opening the panel hides it, and the complete row lights it again.
        Manager(host).OpenPanel();
        Assert.True(marker.ActiveSelf);
        Assert.True(Row(host, 20).btnGet.Owner.ActiveSelf);

        // Once claimed, nothing is left to mark.
        host.Step();
        host.Tap(Row(host, 20).btnGet.Owner);
        // Just over a second, so the claimed row has already been moved when the marker is read.
        host.Wait(1.05);
        Assert.False(marker.ActiveSelf);
        // The counter still stands at 100 after the restart, so the marker stays dark only because
        // the claimed flag was stored.
        host.Restart();
        Assert.False(Manager(host).lblNew.ActiveSelf);
    }

    [Fact]
    public void AClaimPaysOnceAndTheRowMovesToTheEndASecondLater()
    {
        // The only complete achievement, so its row comes first until it is claimed and last
        // afterwards. The 12 is beyond the target, which must not change what is paid.
        using var host = Player(p => p.Set(PrefKeys.MainAchiv(9), 12));
        OpenPanel(host);
        Assert.Equal(9, Order(host)[0]);
        double gems = host.Prefs.Get(PrefKeys.Gem, 0.0);
        int reward = host.Game.Content.Achivments[8].rewardGem;
        var row = Row(host, 9);

        host.Tap(row.btnGet.Owner);
        // The gems, the flag and the text on screen are all checked without a step or wait after
        // the tap: payment does not depend on the delayed move of the row.
        Assert.Equal(gems + reward, host.Prefs.Get(PrefKeys.Gem, 0.0));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.MainAchivGet(9), 0));
        Assert.Equal(NumberText.General(gems + reward), host.Controller.txtGem.Value);
        Assert.False(row.btnGet.Owner.ActiveSelf);
        Assert.True(row.imgTik.ActiveSelf);
        Assert.False(row.objGemIcon.ActiveSelf);
        Assert.False(host.TryTap(row.btnGet.Owner));
        Assert.Single(host.Audio.Played, p => p.Clip == SoundClips.Prize);

        // Brackets the delay: at 0.95 s the row is still first, and at 1.05 s it is last.
        host.Wait(0.95);
        Assert.Equal(9, Order(host)[0]);
        host.Wait(0.1);
        Assert.Equal(9, Order(host)[^1]);
        Assert.True(Row(host, 9).imgTik.ActiveSelf);

        // A stale press of the old row and a new opening pay nothing more.
        row.GetGift();
        Manager(host).ClosePanel();
        OpenPanel(host);
        Assert.False(Row(host, 9).btnGet.Owner.ActiveSelf);
        Assert.Equal(gems + reward, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    [Fact]
    public void ClosingThePanelRightAfterAClaimKeepsItClosed()
    {
        using var host = Player(p => p.Set(PrefKeys.MainAchiv(16), 40));
        OpenPanel(host);
        host.Tap(Row(host, 16).btnGet.Owner);
        host.Tap(host.Ui("PanelAchivment").FindDeep("BtnClose")!);
        // Runs past the one-second move that the claim has set off; that late refresh must not
        // bring the closed panel back.
        host.Wait(1.5);
        Assert.False(Manager(host).panel.ActiveSelf);
    }

    [Fact]
    public void ThreeRestoredBoxesCountThreeBoxesPlaced()
    {
        using var host = TestHost.Start();
        host.Restart(p =>
        {
            p.Set(PrefKeys.MainAchiv(15), 4);
            p.Set(PrefKeys.SavedListCars, LotSaveJson.Write(new SaveObject
            {
                listCars = [new CarObject { level = 1, parkingIndex = 0 }],
                listBoxes = [new BoxObject { carLevel = 2, parkingIndex = 1 }, new BoxObject { carLevel = 1, parkingIndex = 2 }, new BoxObject { carLevel = 3, parkingIndex = 3 }],
            }));
        });
        // The 4 stored and the 3 restored boxes make 7; the restored car adds nothing. Only
        // counter 15 was seeded, yet 27 reads 7 as well, so both achievements follow the same
        // count.
        Assert.Equal(7, host.Prefs.Get(PrefKeys.MainAchiv(15), 0));
        Assert.Equal(7, host.Prefs.Get(PrefKeys.MainAchiv(27), 0));
    }
}
