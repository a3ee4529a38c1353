using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;

namespace Rondavo.Tests.Progression;

/// <summary>From every stored step, whatever the lot holds, doing what the tutorial shows leads to its end.</summary>
public class TutorialNoDeadEndTests
{
    /// <summary>The lots a player can have at each step (after a restart), and the empty lot of one who sold
    /// everything in the bin.</summary>
    public static TheoryData<int, string> Resumes()
    {
        var data = new TheoryData<int, string>();
        for (int step = 0; step <= 21; step++)
        {
            data.Add(step, "empty");
            if (Plausible(step) != null)
            {
                data.Add(step, "plausible");
            }
        }
        data.Add(7, "parked");
        return data;
    }

    /// <summary>The lot of a player who plays the tutorial as it asks, stopped at <paramref name="step"/>.</summary>
    private static SaveObject? Plausible(int step)
    {
        (int Level, bool Driving, int Place)[] cars = step switch
        {
            3 => [(1, false, 0)],
            4 => [(1, false, 0), (1, false, 1)],
            5 or 6 or 8 => [(2, false, 1)],
            7 => [(2, true, 1)],
            9 => [(2, false, 1), (2, false, 3)],
            10 or 11 => [(3, false, 1)],
            >= 12 => [(3, true, 1)],
            _ => [],
        };
        if (cars.Length == 0)
        {
            return null;
        }
        var save = new SaveObject
        {
            listCars = cars.Select(c => new CarObject { level = c.Level, driving = c.Driving, parkingIndex = c.Place }).ToList(),
        };
        if (step == 8)
        {
            save.listBoxes.Add(new BoxObject { carLevel = 2, parkingIndex = 3 });
        }
        return save;
    }

    private static SaveObject? Parked7() => new() { listCars = [new CarObject { level = 2, parkingIndex = 1 }] };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void DoingWhatThePointerAsksReachesTheEnd(int step, string lot)
    {
        var save = lot switch
        {
            "plausible" => Plausible(step),
            "parked" => Parked7(),
            _ => null,
        };
        using var host = TutorialPlay.StartAt(step, p =>
        {
            p.Set(PrefKeys.UnlockedCar, step >= 10 ? 3 : step >= 5 ? 2 : 1);
            if (save != null)
            {
                p.Set(PrefKeys.SavedListCars, LotSaveJson.Write(save));
            }
        });

        var done = new List<string>();
        double idle = 0;
        while (host.HelpStep() != GuideManager.Finished)
        {
            string? act = Act(host);
            if (act != null)
            {
                done.Add($"{host.HelpStep()}:{act}");
                idle = 0;
                // As a player would: the answer to a press (a panel closing, a pointer moving on) takes a moment.
                host.Wait(0.4);
                Assert.True(done.Count < 80, "going round in circles: " + string.Join(", ", done));
                continue;
            }
            host.Wait(0.25);
            idle += 0.25;
            Assert.True(idle < 10, $"dead end at step {host.HelpStep()}, showing [{string.Join(", ", host.Seen())}] after " + string.Join(", ", done));
        }
        host.Wait(1);
        Assert.False(host.Controller.parkingManager.IsFrozen);
        var car = host.Controller.parkingManager.places.Select(p => p.GetCar()).FirstOrDefault(c => c is { moving: false });
        if (car != null)
        {
            Assert.True(host.TryTap(car.GameObject));
        }
    }

    /// <summary>One thing a player does with what is shown: a continue button, a tap or a drag where a pointer
    /// points, or else closing the panel on top. Null when nothing can be done now.</summary>
    private static string? Act(TestHost host)
    {
        var g = host.Guide();
        foreach (var button in new[] { g.btnStep, g.btnStep2, g.btnStep10, g.btnStep11, g.btnStep19, g.btnCloseMerge })
        {
            if (button.ActiveInHierarchy && host.TryTap(button))
            {
                return button.Name;
            }
        }
        var pointers = new[] { g.buyGuide, g.mergeGuide, g.startDriveGuide, g.returnPanelGuide, g.openBoxGuide, g.mergeGuide2, g.openPanelExChange, g.openShopGuide, g.otherItemGuide }
            .Select(o => o.GetBehaviour<GuidePointer>()!)
            .Where(p => p.GameObject.ActiveInHierarchy && p.hand.ActiveInHierarchy)
            .ToList();
        foreach (var pointer in pointers)
        {
            var aim = pointer.aim();
            if (aim.From != null && aim.To == null && host.TryTap(aim.From))
            {
                return "tap " + aim.From.Name;
            }
        }
        var panel = host.Scene.Canvas.Children.LastOrDefault(c => c.ActiveSelf && c.Look == Widgets.LookDim);
        if (panel != null)
        {
            var close = panel.FindDeep("BtnClose") ?? panel.FindDeep("BtnClaimBonus");
            if (close != null && host.TryTap(close))
            {
                return "close " + panel.Name;
            }
        }
        foreach (var pointer in pointers)
        {
            var aim = pointer.aim();
            if (aim.From != null && aim.To != null)
            {
                host.Drag(aim.From, aim.To.Position);
                return $"drag {aim.From.Name} to {aim.To.Name}";
            }
        }
        return null;
    }
}
