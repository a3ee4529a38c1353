using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

public class TutorialResumeTests
{
    public static TheoryData<int, int, string[]> Resumes => new()
    {
        { 0, 0, ["btnStep", "imgDriver", "imgPanelText", "panelLockGuide", "txtStep1"] },
        { 1, 1, ["btnStep2", "imgDriver", "imgPanelText", "panelLockGuide", "txtStep2"] },
        { 2, 2, ["btnBuyCar", "buyGuide", "panelLockGuide"] },
        { 3, 3, ["btnBuyCar", "buyGuide", "panelLockGuide"] },
        { 4, 4, ["mergeGuide", "panelLockGuide"] },
        { 5, 6, ["panelLockGuide", "startDriveGuide"] },
        { 6, 7, ["panelLockGuide", "returnPanelGuide"] },
        { 7, 7, ["panelLockGuide", "returnPanelGuide"] },
        { 8, 9, ["mergeGuide2", "panelLockGuide"] },
        { 9, 9, ["mergeGuide2", "panelLockGuide"] },
        { 10, 11, ["panelLockGuide", "startDriveGuide"] },
        { 11, 11, ["panelLockGuide", "startDriveGuide"] },
        { 12, 12, ["btnStep10", "imgDriver", "imgPanelText", "panelLockGuide", "txtStep10"] },
        { 13, 13, ["btnStep11", "imgDriver", "imgPanelText", "panelLockGuide", "txtStep11"] },
        { 14, 14, ["openPanelExChange", "panelLockGuide", "token"] },
        { 16, 16, ["btnShop", "openShopGuide", "panelLockGuide"] },
        { 17, 17, ["btnOther", "coin", "otherItemGuide", "panelLockGuide"] },
        { 19, 20, ["btnStep19", "imgDriver", "imgPanelText", "panelLockGuide", "playerLevel", "txtStep19"] },
        { 20, 21, ["btnStep19", "imgDriver", "imgPanelText", "panelLockGuide", "playerLevel", "txtStep19"] },
        { 21, 21, ["btnStep19", "imgDriver", "imgPanelText", "panelLockGuide", "playerLevel", "txtStep19"] },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void AStartReplaysTheStepsUpToTheStoredOne(int stored, int after, string[] seen)
    {
        // Two cars that can merge or drive, as the lot holds them at these steps.
        using var host = TutorialPlay.StartAt(stored, p => p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((1, false, 0), (1, false, 1))));
        Assert.Equal(after, host.HelpStep());
        Assert.Equal(seen, host.Seen());
        // The cars can be dragged except between the first purchase and the second, and in the shop.
        bool frozen = stored is 3 or 17 or 19;
        Assert.Equal(frozen, host.Controller.parkingManager.IsFrozen);
        Assert.Equal(stored == 17, host.Controller.shopPanel.panelShopCar.ActiveSelf);
    }

    /// <summary>Stored step, pointer, the place it starts from, the place it leads to (-1: the road), its line.
    /// The lot offers each pointer a wrong choice: a lower car before the best ones, two best cars, and a pair
    /// below the record before the pair of it.</summary>
    public static TheoryData<int, string, int, int, string> PointerAims => new()
    {
        { 4, "mergeGuide", 0, 1, GuideTexts.Merge },
        { 5, "startDriveGuide", 2, -1, GuideTexts.Drive },
        { 9, "mergeGuide2", 2, 4, GuideTexts.MergeNewPrefix + NumberText.Int(2) + GuideTexts.MergeNewSuffix },
        { 10, "startDriveGuide", 2, -1, GuideTexts.DriveNew },
    };

    // A pointer at the wrong car sends the player into a merge below the record (the step waits for a new
    // level) or a drive of an old car, while its line asks for the new one.
    [Theory]
    [MemberData(nameof(PointerAims))]
    public void EachPointerAimsAtTheCarsItsStepNeedsAndSaysItsLine(int stored, string pointer, int from, int to, string line)
    {
        using var host = TutorialPlay.StartAt(stored, p =>
        {
            p.Set(PrefKeys.UnlockedCar, 2);
            p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((1, false, 0), (1, false, 1), (2, false, 2), (2, false, 4)));
        });
        host.Step();
        var shown = host.Guide().Elements()[pointer].GetBehaviour<GuidePointer>()!;
        Assert.True(shown.hand.ActiveInHierarchy);
        var aim = shown.aim();
        Assert.Same(host.CarOn(from).GameObject, aim.From);
        Assert.Same(to < 0 ? host.Controller.slotManager.GameObject : host.CarOn(to).GameObject, aim.To);
        Assert.Equal(line, shown.caption!.Value);
    }

    [Fact]
    public void RestartingAfterTheFirstDriveAsksForTheCallBackAndTheTapPlacesTheBox()
    {
        using var host = TutorialPlay.StartAt(6, p => p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((2, true, 1))));
        var g = host.Guide();
        Assert.Equal(7, host.HelpStep());
        host.Wait(0.1);
        var car = host.CarOn(1);
        Assert.True(car.moving);
        // The hand taps the faded car of the driving one.
        var hand = g.returnPanelGuide.FindDeep("Hand")!;
        Assert.True(hand.ActiveInHierarchy);
        Assert.InRange(System.Numerics.Vector2.Distance(hand.Position, host.CanvasOf(car.GameObject) + Rondavo.Progression.GuidePointer.TapOffset), 0, 0.5f);

        host.Tap(car.GameObject);
        Assert.Equal(8, host.HelpStep());
        Assert.Equal(1, host.Place(3).GetBox()!.carIndex);
    }

    [Fact]
    public void TheBoxGoesToTheFirstFreePlaceWhenTheFourthIsTaken()
    {
        using var host = TutorialPlay.StartAt(7, p => p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((2, true, 0), (1, false, 3))));
        host.Wait(0.1);
        host.Tap(host.CarOn(0).GameObject);
        Assert.Equal(8, host.HelpStep());
        Assert.Equal(1, host.Place(3).GetCar()!.level);
        Assert.Equal(1, host.Place(1).GetBox()!.carIndex);
    }

    public static TheoryData<int, string> IgnoredEvents => new()
    {
        { 7, "merge" },
        { 5, "merge to a new level" },
        { 4, "drive" },
        { 9, "drive" },
        { 8, "call back" },
        { 9, "open a box" },
        { 6, "close the new-car panel" },
    };

    [Theory]
    [MemberData(nameof(IgnoredEvents))]
    public void EventsAtOtherStepsDoNotMoveTheTutorial(int step, string evt)
    {
        using var host = TutorialPlay.StartAt(step, p =>
        {
            p.Set(PrefKeys.UnlockedCar, evt == "merge" ? 3 : 1);
            p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((1, false, 0), (1, false, 1), (2, evt == "call back", 2)));
        });
        int stored = host.HelpStep();
        host.Wait(0.1);
        switch (evt)
        {
            case "merge":
            case "merge to a new level":
                host.DragOnto(host.CarOn(0), 1);
                break;
            case "drive":
                host.DragToRoad(host.CarOn(0));
                Assert.True(host.CarOn(0).moving);
                break;
            case "call back":
                host.Tap(host.CarOn(2).GameObject);
                break;
            case "open a box":
                host.Tap(host.PutBox(3, 4).GameObject);
                break;
            case "close the new-car panel":
                host.Controller.ShowMergeNewCar(0);
                host.CloseNewCarPanel();
                break;
        }
        host.Wait(2.5);
        Assert.Equal(stored, host.HelpStep());
        Assert.False(host.Guide().ClosePanelMergeGuide.ActiveSelf);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)] // a restart between the drive and the call-back: the car is parked at step 7
    [InlineData(11)]
    public void ALotThatCanNoLongerDoTheStepGetsTheBuyButtonBack(int step)
    {
        using var host = TutorialPlay.StartAt(step, p => p.Set(PrefKeys.SavedListCars, TutorialPlay.Lot((1, false, 0), (1, false, 1))));
        step = host.HelpStep();
        var g = host.Guide();
        Assert.False(g.btnBuyCar.ActiveSelf);

        // The player sells the cars the step needs in the bin.
        var bin = host.Controller.deleteBin.Position;
        host.Drag(host.CarOn(0).GameObject, bin);
        if (step != 4)
        {
            host.Drag(host.CarOn(1).GameObject, bin);
        }
        host.Step();
        Assert.True(g.btnBuyCar.ActiveSelf);
        Assert.Equal(Rondavo.Content.GuideTexts.BuyMore, g.buyGuide.FindDeep("Caption")!.Text!.Value);
        // The step's own pointer has nothing to point at: only the buy pointer's line is read.
        var lines = new[] { g.buyGuide, g.mergeGuide, g.startDriveGuide, g.returnPanelGuide, g.openBoxGuide, g.mergeGuide2 }
            .Select(p => p.FindDeep("Caption")!);
        Assert.Equal([g.buyGuide.FindDeep("Caption")], lines.Where(l => l.ActiveInHierarchy));

        // Buying makes the step possible again; the purchase itself does not move the tutorial.
        host.Tap(g.btnBuyCar);
        host.Step();
        Assert.Equal(step, host.HelpStep());
        Assert.False(g.btnBuyCar.ActiveSelf);
        Assert.False(g.buyGuide.ActiveSelf);
        if (step == 4)
        {
            host.DragOnto(host.CarOn(0), 1);
            Assert.Equal(5, host.HelpStep());
        }
        else if (step == 7)
        {
            host.DragToRoad(host.CarOn(0));
            host.Wait(0.5);
            host.Tap(host.CarOn(0).GameObject);
            Assert.Equal(8, host.HelpStep());
        }
        else
        {
            host.DragToRoad(host.CarOn(0));
            Assert.Equal(12, host.HelpStep());
        }
    }
}
