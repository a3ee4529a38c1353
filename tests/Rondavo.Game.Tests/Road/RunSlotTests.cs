/*
 * Checks the column of run slots: how many cars the road takes, the earning rate shown beside
 * them, and the lamps that stand for free and used slots. Each test starts its own host, changes
 * the road through Drive or directly through RunACar, StopACar and EarningPerSec, and then reads
 * the manager's fields and texts. Time moves only when a test steps or waits, so the order of
 * boosts, waits and asserts matters. Watch and Lamps turn the lamp sprites into short strings that
 * can be compared frame by frame.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Road;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Road;

public class RunSlotTests
{
    /// <summary>Which lamps are lit: '#' full, '+' half, '.' dark (bottom lamp first).</summary>
    private static string Lamps(RunSlotManager m) => string.Concat(m.listSlot.Select(s =>
        s.spriteRun.Sprite == RoadSprites.SlotEmpty ? '.' : s.spriteRun.Color.A < 1f ? '+' : '#'));

    /// <summary>The lamp patterns shown, frame by frame, over <paramref name="seconds"/>, each change once.</summary>
    private static List<string> Watch(TestHost host, RunSlotManager m, double seconds)
    {
        // The pattern at the moment of the call goes in before any step, so the list is never
        // empty and seen[^1] can be read at once.
        var seen = new List<string> { Lamps(m) };
        double until = host.Scene.Time + seconds;
        while (host.Scene.Time < until)
        {
            host.Step();
            // The comparison is with the last entry alone, so a pattern that comes round again in
            // a later cycle is listed again.
            if (Lamps(m) != seen[^1])
            {
                seen.Add(Lamps(m));
            }
        }
        return seen;
    }

    [Fact]
    public void ANewGameShowsFourDarkSlotsAndTheRunningLight()
    {
        using var host = TestHost.Start();
        var m = host.Controller.slotManager;
        Assert.Equal(4, m.listSlot.Count);
        Assert.Equal(4, host.Prefs.Get(PrefKeys.NumTotalSlot, 0));
        Assert.Equal("0/4", m.txtNum.Value);
        Assert.Equal(0, m.earnPerSec);
        Assert.Equal("0", m.earningPerSecTxt.Value);
        Assert.Equal(GameTexts.PerSecondDisplayForm + "0", m.txtEarningWithSec.Value);
        Assert.True(m.IsEmpty());
        Assert.False(m.IsFull());

        // The column is centred on the manager, 0.09 apart, the counter one pitch above the top lamp.
        float[] ys = [.. m.listSlot.Select(s => s.GameObject.LocalPosition.Y)];
        // Four lamps 0.09 apart and centred on zero stand at ±0.045 and ±0.135; the counter
        // follows at 0.135 + 0.09 = 0.225.
        Assert.Equal([-0.135f, -0.045f, 0.045f, 0.135f], ys, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(0.225f, m.txtNum.Owner!.LocalPosition.Y, 5);

        // A light of three lamps runs up the column, one lamp per 0.1 s, with two dark steps: 7 steps a cycle.
        var seen = Watch(host, m, 0.85);
        // In 0.85 s the light makes eight steps, which with the starting pattern gives nine
        // entries: one full cycle of seven and the first two patterns of the next.
        Assert.Equal(["+...", "#+..", "+#+.", ".+#+", "..+#", "...+", "....", "+...", "#+.."], seen);
    }

    [Fact]
    public void OneCarOnTheRoadEarnsEightAndSlowsNothing()
    {
        using var host = TestHost.Start();
        var m = host.Controller.slotManager;
        Drive(host);
        // The raw rate is the lap pay over the lap time, 100 / 19.399 = 5.155. The shown rate is
        // larger: 5.155 × 1.5 = 7.73, which rounds to 8.
        Assert.Equal(100 / 19.399389266967773, m.EarningPerSec, 12);
        Assert.Equal(8, m.earnPerSec);
        Assert.Equal("8", m.earningPerSecTxt.Value);
        Assert.Equal("1/4", m.txtNum.Value);

        // The running light has stopped: the bottom lamp stays lit.
        host.Wait(0.5);
        // The pattern "#..." is not among the seven of the running light, so seeing it at two
        // moments half a cycle apart means the light stands still.
        Assert.Equal("#...", Lamps(m));
        host.Wait(0.35);
        Assert.Equal("#...", Lamps(m));
    }

    /// <summary>
    /// The same car gives 5.155 × 3.5 = 18.04 under the boost, shown as 18. Frames of 0.005 s are
    /// finer than the 0.02 s fixed step, which lets the test look between two refreshes of the
    /// rate.
    /// </summary>
    [Fact]
    public void DoubleSpeedShowsEighteenAndTheFirstStepAfterItEndsShowsEightAgain()
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = 0.005 });
        var m = host.Controller.slotManager;
        Drive(host);
        Boost(host, ActionNames.SpeedX2, 2);
        host.Wait(0.05);
        Assert.Equal(18, m.earnPerSec);
        // A little under two seconds are left after the wait, and the timer text drops the
        // fraction.
        Assert.Equal("00:01", host.Ui("TxtSpeedTime").Text!.Value);

        // Step to just before the end, then one fixed step (0.02 s) past it.
        double end = Manager.GetActionTime(ActionNames.SpeedX2);
        Assert.True(host.WaitUntil(() => Now(host) >= end, 3));
        // The end time has been reached here, but the rate still holds its boosted value until the
        // next fixed step recalculates it.
        Assert.Equal(18, m.earnPerSec);
        host.Wait(0.02);
        Assert.Equal(8, m.earnPerSec);
        Assert.Equal("", host.Ui("TxtSpeedTime").Text!.Value);
    }

    [Fact]
    public void TheRoadAdmitsOneCarPerSlotAndCountsNeverGoNegative()
    {
        using var host = TestHost.Start();
        var m = host.Controller.slotManager;
        // Stopping a car on an empty road must leave both the count and the sum at zero.
        m.StopACar(5);
        Assert.Equal(0, m.numRun);
        Assert.Equal(0, m.EarningPerSec);

        for (int i = 0; i < 4; i++)
        {
            m.RunACar(10);
        }
        Assert.True(m.IsFull());
        Assert.Equal("4/4", m.txtNum.Value);
        // A fifth car is refused as a whole: neither the count nor the sum of 4 × 10 = 40 changes.
        m.RunACar(10);
        Assert.Equal(4, m.numRun);
        Assert.Equal(40, m.EarningPerSec);

        // The sum goes from 40 to 15 and would then reach -10, but is held at 0, while the count
        // still falls by one per call, from 4 to 2.
        m.StopACar(25);
        m.StopACar(25);
        Assert.Equal(0, m.EarningPerSec);
        Assert.Equal(2, m.numRun);
        Assert.Equal("2/4", m.txtNum.Value);
    }

    [Theory]
    [InlineData(ActionNames.SpeedX2, 3.5)]
    [InlineData(ActionNames.Speed2xFor150s, 3.5)]
    [InlineData(ActionNames.Earning5xFor1m, 6.5)]
    [InlineData(ActionNames.Earning5xFor1mSpecial, 6.5)]
    public void EachBoostAddsItsTermToTheShownRate(string action, double factor)
    {
        using var host = TestHost.Start();
        var m = host.Controller.slotManager;
        // The boost must be running before the rate is assigned, because the assignment
        // recalculates the shown rate at once and no frame passes before the assert.
        Boost(host, action, 60);
        m.EarningPerSec = 100;
        Assert.Equal(Math.Round(100 * factor), m.earnPerSec);
    }

    [Fact]
    public void TheShownRateIsRoundedAndAbbreviated()
    {
        using var host = TestHost.Start();
        var m = host.Controller.slotManager;
        host.Prefs.Set(PrefKeys.IncomeLine, 2f);
        m.EarningPerSec = 1000.3;
        // With an income line of 2 the factor is 2.5, so 1000.3 gives 2500.75, rounded to 2501 and
        // shortened to "2.5 K" in the texts.
        Assert.Equal(2501, m.earnPerSec);
        Assert.Equal("2.5 K", m.earningPerSecTxt.Value);
        Assert.Equal(GameTexts.PerSecondDisplayForm + "2.5 K", m.txtEarningWithSec.Value);
    }

    [Fact]
    public void RecallingTheLastCarRestartsTheRunningLightFromTheBottom()
    {
        using var host = TestHost.Start();
        var m = host.Controller.slotManager;
        var car = Drive(host);
        host.Wait(1);
        car.RoadCopy!.Return();
        // The manager is told the same rate that the car added, so the sum returns to zero along
        // with the count.
        m.StopACar(car.GetEarningPerSecond());
        Assert.Equal("0/4", m.txtNum.Value);
        // The list begins at the bottom lamp although a second has passed, so the light starts its
        // cycle afresh instead of resuming an old phase.
        Assert.Equal(["+...", "#+..", "+#+."], Watch(host, m, 0.25));
    }

    [Fact]
    public void ANewSlotRecentresTheColumnAndCountsAtTheNextChange()
    {
        using var host = TestHost.Start();
        var m = host.Controller.slotManager;
        host.Prefs.Set(PrefKeys.NumOfSlot, 3);
        m.SpawnASlot();
        m.UpdatePosition();
        // Five lamps reach from -0.18 to 0.18, which puts the counter at 0.18 + 0.09 = 0.27. The
        // counter's text keeps the old total until a car is run.
        Assert.Equal(-0.18f, m.listSlot[0].GameObject.LocalPosition.Y, 5);
        Assert.Equal(0.27f, m.txtNum.Owner!.LocalPosition.Y, 5);
        Assert.Equal(0.2f, m.listSlot[4].GameObject.LocalScale.X);
        Assert.Equal("0/4", m.txtNum.Value);
        m.RunACar(1);
        Assert.Equal("1/5", m.txtNum.Value);
    }
}
