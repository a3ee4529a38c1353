using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;
using static Rondavo.Tests.Road.RoadFixture;

namespace Rondavo.Tests.Road;

/// <summary>
/// A window left unfocused beside others is drawn at its background frame rate (10 a second), and its rules
/// step as in front: an hour there pays and saves exactly what an hour in front does.
/// </summary>
public class UnfocusedHourTests
{
    private const string Lot = "{\"listCars\":["
        + "{\"level\":3,\"driving\":true,\"parkingIndex\":0},{\"level\":5,\"driving\":true,\"parkingIndex\":1},"
        + "{\"level\":6,\"driving\":true,\"parkingIndex\":2},{\"level\":8,\"driving\":true,\"parkingIndex\":3},"
        + "{\"level\":4,\"driving\":false,\"parkingIndex\":4},{\"level\":4,\"driving\":false,\"parkingIndex\":5}],"
        + "\"listBoxes\":[]}";

    /// <summary>The hour: the lot's four cars drive from the start, a double-speed boost bought for ten minutes
    /// ends within it, the free boxes and the other timers run; focus changes every <paramref name="focusSwap"/>
    /// seconds (0: never), starting unfocused when <paramref name="unfocused"/>.</summary>
    private static (TestHost Host, double SpeedEnd) PlayAnHour(bool unfocused, double focusSwap)
    {
        var host = StoredPrefs.Veteran().Double("coin", 1e6).Double("gem", 50).String("saved_list_cars", Lot).Start();
        host.Wait(3);
        host.Tap(host.Ui("BtnSpeed"));
        for (int i = 0; i < 4; i++)
        {
            host.Tap(host.Ui("BtnBuySpeed"));
        }
        host.Tap(host.Ui("PanelSpeed").FindDeep("BtnClose")!);
        GameContext.Enter(host.Scene);
        double speedEnd = Manager.GetActionTime(ActionNames.SpeedX2);
        if (unfocused)
        {
            host.Unfocus();
        }
        double left = 3600;
        while (left > 0)
        {
            double span = focusSwap > 0 ? Math.Min(focusSwap, left) : left;
            host.Wait(span);
            left -= span;
            if (focusSwap > 0)
            {
                if (host.IsUnfocused)
                {
                    host.Focus();
                }
                else
                {
                    host.Unfocus();
                }
            }
        }
        host.Focus();
        // Minimised at the end (the app's pause: the lot is saved), then closed.
        host.Pause();
        host.Quit();
        return (host, speedEnd);
    }

    private static string Shown(PrefValue v) => v.Kind switch
    {
        PrefKind.Double => v.AsDouble.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => v.AsFloat.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Int => v.AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => v.AsString,
    };

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 431)]
    public void AnHourUnfocusedPaysAndSavesExactlyWhatAnHourInFrontDoes(bool unfocused, double focusSwap)
    {
        var (front, frontSpeedEnd) = PlayAnHour(unfocused: false, focusSwap: 0);
        var (other, otherSpeedEnd) = PlayAnHour(unfocused, focusSwap);
        using var a = front;
        using var b = other;

        // The hour was played, by the clock of both, and the boost ended within it.
        Assert.Equal(a.Clock.Now, b.Clock.Now);
        Assert.Equal(frontSpeedEnd, otherSpeedEnd);
        double start = Manager.SecondsSinceEpoch(new TestHostOptions().Start);
        Assert.InRange(frontSpeedEnd - start, 500, 700);

        // Income, gems, XP, boosts, timers and the saved lot: every value stored, equal.
        var frontStore = ((MemoryPrefPersistence)a.PrefsDisk).Saved;
        var otherStore = ((MemoryPrefPersistence)b.PrefsDisk).Saved;
        Assert.True(frontStore[PrefKeys.Coin.Name].AsDouble > 1e6 + 1000, "the hour paid laps");
        Assert.Equal(frontStore.Keys.Order(StringComparer.Ordinal), otherStore.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(frontStore[PrefKeys.Coin.Name].AsDouble, otherStore[PrefKeys.Coin.Name].AsDouble);
        foreach (var (key, value) in frontStore)
        {
            Assert.True(value.Equals(otherStore[key]), $"'{key}': {Shown(value)} in front, {Shown(otherStore[key])} unfocused");
        }
        Assert.Equal(((MemoryPrefPersistence)a.PlainDisk).Saved, ((MemoryPrefPersistence)b.PlainDisk).Saved);
    }
}
