using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Desktop.Audio;
using Rondavo.Desktop.Input;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

public class InputAndSoundTests
{
    [Fact]
    public void EscapePressesTheTopmostPanelsCloseButton()
    {
        using var host = TestHost.Start();
        var settings = host.Ui("PanelSetting");
        settings.Show();
        host.Controller.ShowMessage("سلام");
        Assert.Equal(host.Controller.panelMessage, PanelCloser.Topmost(host.Scene));

        PanelCloser.CloseTopmost(host.Scene, host.Controller);
        Assert.False(host.Controller.panelMessage.ActiveSelf);
        Assert.True(settings.ActiveSelf);

        // The settings panel's close button keeps the typed name on its way out.
        host.Type(host.Controller.inputFieldName.Owner, "راننده");
        PanelCloser.CloseTopmost(host.Scene, host.Controller);
        host.Wait(0.5);
        Assert.False(settings.ActiveSelf);
        Assert.Equal("راننده", host.Prefs.Get(PrefKeys.Username, ""));
        Assert.Null(PanelCloser.CloseTopmost(host.Scene, host.Controller));
    }

    [Fact]
    public void APanelThatOffersNoWayOutStaysOpen()
    {
        using var host = TestHost.Start();
        var lot = host.Controller.parkingManager;
        var forced = Widgets.Modal(host.Scene.Canvas, "Forced", new Vector2(300, 300), startHidden: false);
        var hiddenClose = Widgets.Button(Widgets.Card(forced), "BtnClose", Vector2.Zero, new Vector2(100, 50), "", forced.Hide);
        hiddenClose.Owner.Hide();
        lot.DisableCarInPark();

        Assert.Null(PanelCloser.CloseTopmost(host.Scene, host.Controller));
        Assert.True(forced.ActiveSelf);
        Assert.True(lot.IsFrozen);

        // Once its close button shows (an update that is not forced), Escape presses it.
        hiddenClose.Owner.Show();
        Assert.Equal(forced, PanelCloser.CloseTopmost(host.Scene, host.Controller));
        Assert.False(forced.ActiveSelf);
    }

    [Fact]
    public void WithoutASoundDeviceLoopsPlayUntilStoppedAndSoundsForTheirLength()
    {
        var log = new AppLog();
        var clips = SynthAudioDevice.Synthesise();
        using var audio = new SynthAudioDevice(log, clips, openDevice: false);
        Assert.True(log.Contains("without sound"));
        int engine = audio.Play(SoundClips.Engine, MixerGroups.Effects, 1f, loop: true);
        int key = audio.Play(SoundClips.Key, MixerGroups.Effects, 1f, loop: false);
        Assert.True(audio.IsPlaying(engine));
        Assert.True(audio.IsPlaying(key));
        Thread.Sleep(120);
        audio.Update(0.12);
        Assert.False(audio.IsPlaying(key));
        Assert.True(audio.IsPlaying(engine));
        audio.Stop(engine);
        Assert.False(audio.IsPlaying(engine));
        audio.Play("a_sound_nobody_made", MixerGroups.Effects, 1f, false);
        Assert.True(log.Contains("a_sound_nobody_made"));
    }

    [Fact]
    public void MixerGroupsGlideToTheirVolumesUnderMaster()
    {
        var mixer = new MixerVolumes();
        mixer.Set(MixerGroups.Effects, 0f, 1f);
        mixer.Advance(0.5);
        Assert.Equal(0.5f, mixer.Get(MixerGroups.Effects), 3);
        mixer.Advance(0.6);
        Assert.Equal(0f, mixer.Get(MixerGroups.Effects));
        mixer.Set(MixerGroups.Music, 0.8f, 0f);
        mixer.Set(MixerGroups.Master, 0.5f, 0f);
        Assert.Equal(0.4f, mixer.Effective(MixerGroups.Music), 3);
        Assert.Equal(0.5f, mixer.Effective(MixerGroups.Master), 3);
        mixer.Set(MixerGroups.Music, 7f, 0f);
        Assert.Equal(1f, mixer.Get(MixerGroups.Music));
    }

    [Fact]
    public void EverySoundIsMadeAndTheEngineLoopsWithoutAClick()
    {
        foreach (string clip in SoundSynth.Clips)
        {
            var samples = SoundSynth.Make(clip);
            Assert.True(samples.Length > SoundSynth.SampleRate / 50, $"{clip} is too short");
            Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{clip} is silent");
            Assert.True(samples.All(s => s is >= -1f and <= 1f));
        }
        foreach (string loop in new[] { SoundClips.Engine, SoundClips.EngineFast })
        {
            var samples = SoundSynth.Make(loop);
            Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.08f, $"{loop} jumps where it starts over");
        }
        byte[] wav = SoundSynth.Wav(SoundSynth.Make(SoundClips.Drop));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
    }

    [Theory]
    [InlineData(new[] { "--data", "/tmp/x", "--screenshot", "a.png", "--frames", "5" }, "/tmp/x", "a.png", 5, null)]
    [InlineData(new[] { "--server", "http://127.0.0.1:5080/" }, null, null, 60, "http://127.0.0.1:5080")]
    public void OptionsAreRead(string[] args, string? data, string? shot, int frames, string? server)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal((data, shot, frames, server), (o.DataFolder, o.ScreenshotFile, o.Frames, o.ServerUrl));
    }

    [Fact]
    public void ButtonsToPressAreKeptInOrder() =>
        Assert.Equal(["BtnShop", "BtnOther"], DesktopOptions.Parse(["--tap", "BtnShop", "--show", "X", "--tap", "BtnOther"]).Tap);

    [Theory]
    [InlineData("--tap")]
    [InlineData("--frames", "0")]
    [InlineData("--server", "ftp://x")]
    [InlineData("--data")]
    [InlineData("--what")]
    public void BadOptionsAreRefusedWithAReason(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.NotEmpty(e.Message);
    }
}
