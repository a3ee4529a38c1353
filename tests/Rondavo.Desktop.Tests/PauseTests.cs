/*
 * Drives AppPause through a series of window states with hand-set times, on a scene from TestHost.
 * Update returns true when it pauses or resumes and false when nothing changes. Each call builds
 * on the state left by the one before, so their order matters.
 */
using Rondavo.Core;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

public class PauseTests
{
    [Fact]
    public void LosingTheFocusPausesTheGameAndComingBackMovesRealTimeOnly()
    {
        using var host = TestHost.Start();
        var scene = host.Scene;
        var pause = new AppPause();

        // A window that never had the focus (a bare X server) keeps running.
        Assert.False(pause.Update(scene, focused: false, minimised: false, now: 1));
        Assert.True(pause.Update(scene, focused: false, minimised: true, now: 2));
        Assert.True(pause.Paused);
        Assert.True(host.Prefs.HasKey(PrefKeys.SavedListCars.Name), "the pause saves the lot");
        Assert.True(pause.Update(scene, focused: true, minimised: false, now: 3));

        Assert.False(pause.Update(scene, focused: true, minimised: false, now: 4));
        Assert.True(pause.Update(scene, focused: false, minimised: false, now: 5));
        double time = scene.Time, real = scene.RealTime;
        // Away from 5 to 65: scene time stands still while real time gains 60.
        Assert.True(pause.Update(scene, focused: true, minimised: false, now: 65));
        Assert.Equal(time, scene.Time);
        Assert.Equal(real + 60, scene.RealTime, 6);
        // With allowed false, even a minimised window does not pause.
        Assert.False(pause.Update(scene, focused: false, minimised: true, now: 70, allowed: false));
    }
}
