using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

public class PauseTests
{
    [Fact]
    public void MinimisingPausesAndLosingTheFocusOnlyMovesTheGameToTheBackground()
    {
        using var host = TestHost.Start();
        var scene = host.Scene;
        var pause = new AppPause();

        // A window that never had the focus (a bare X server) is in front.
        Assert.False(pause.Update(scene, focused: false, minimised: false, now: 1));
        Assert.False(pause.Background);
        Assert.True(pause.Update(scene, focused: false, minimised: true, now: 2));
        Assert.True(pause.Paused);
        Assert.True(host.Prefs.HasKey(PrefKeys.SavedListCars.Name), "the pause saves the lot");
        Assert.True(pause.Update(scene, focused: true, minimised: false, now: 3));

        // The focus goes elsewhere: no pause, the background frame rate.
        Assert.False(pause.Update(scene, focused: false, minimised: false, now: 5));
        Assert.False(pause.Paused);
        Assert.True(pause.Background);

        // Minimised from the background: paused; real time moves on by the time away, game time does not.
        Assert.True(pause.Update(scene, focused: false, minimised: true, now: 6));
        Assert.False(pause.Background);
        double time = scene.Time, real = scene.RealTime;
        Assert.True(pause.Update(scene, focused: true, minimised: false, now: 66));
        Assert.Equal(time, scene.Time);
        Assert.Equal(real + 60, scene.RealTime, 6);
        Assert.False(pause.Background);

        // Screenshots, the benchmark and the autoplay neither pause nor slow down.
        Assert.False(pause.Update(scene, focused: false, minimised: true, now: 70, allowed: false));
        Assert.False(pause.Update(scene, focused: false, minimised: false, now: 71, allowed: false));
        Assert.False(pause.Background);
    }
}
