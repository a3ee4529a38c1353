/*
 * Covers the desktop's sound and its command line, mostly without needing real hardware. The sound
 * tests go from catching native error output, through a device opened silently and the mixer's
 * gliding volumes, to the synthesised samples themselves. The option tests feed argument arrays to
 * DesktopOptions.Parse and compare the parsed values, or expect an exception for input it must
 * refuse. Only the stderr test tries to open an actual device, and it accepts either outcome.
 */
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
    public void WhatNativeCodeWritesToStandardErrorWhileTheDeviceOpensIsCaughtNotPrinted()
    {
        // The write goes through libc, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        byte[] noise = "ALSA lib conf.c: cannot find card '0'\n"u8.ToArray();
        // Writing to descriptor 2 directly goes past Console.Error, so only a capture at
        // descriptor level can see these bytes.
        string caught = NativeStderrCapture.Run(() => NativeWrite(2, noise, noise.Length));
        Assert.Equal("ALSA lib conf.c: cannot find card '0'\n", caught);
        // A call that throws still gives standard error back.
        Assert.Throws<InvalidOperationException>(() => NativeStderrCapture.Run(() => throw new InvalidOperationException()));
        // An empty result right after the throwing call also shows that nothing was left behind
        // and that a new capture can begin.
        Assert.Equal("", NativeStderrCapture.Run(() => { }));

        // Opening the real device: on a machine without one, the log says so once and nothing else.
        var log = new AppLog();
        using (var audio = new SynthAudioDevice(log, new Dictionary<string, float[]>(), openDevice: true))
        {
            // The "no audio device" message counts here as well, so at most one line leaves no
            // room for a second complaint beside it.
            int lines = log.Recent.Count(e => e.Message.Contains("audio device", StringComparison.Ordinal) || e.Message.Contains("sound device", StringComparison.Ordinal));
            Assert.Equal(audio.Ready ? 0 : 1, log.Recent.Count(e => e.Message.StartsWith("no audio device", StringComparison.Ordinal)));
            Assert.True(lines <= 1, string.Join("\n", log.Recent.Select(e => e.Message)));
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "write")]
    private static extern nint NativeWrite(int fd, byte[] buffer, nint count);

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
        // Real time and the time given to Update both move on by 0.12 s. The Key clip has to stay
        // shorter than that, or the check below fails.
        Thread.Sleep(120);
        audio.Update(0.12);
        Assert.False(audio.IsPlaying(key));
        Assert.True(audio.IsPlaying(engine));
        audio.Stop(engine);
        Assert.False(audio.IsPlaying(engine));
        // An unknown clip name must not throw; it only leaves its name in the log.
        audio.Play("a_sound_nobody_made", MixerGroups.Effects, 1f, false);
        Assert.True(log.Contains("a_sound_nobody_made"));
    }

    [Fact]
    public void MixerGroupsGlideToTheirVolumesUnderMaster()
    {
        var mixer = new MixerVolumes();
        // The arguments are the target and the seconds to reach it. From full volume to 0 over 1
        // s, half a second gives 0.5; the next 0.6 s overshoots the end and must stop at exactly
        // 0.
        mixer.Set(MixerGroups.Effects, 0f, 1f);
        mixer.Advance(0.5);
        Assert.Equal(0.5f, mixer.Get(MixerGroups.Effects), 3);
        mixer.Advance(0.6);
        Assert.Equal(0f, mixer.Get(MixerGroups.Effects));
        // A glide of 0 seconds takes effect without Advance. Music is then heard at 0.8 × 0.5 =
        // 0.4, while Master is not multiplied by itself and stays 0.5.
        mixer.Set(MixerGroups.Music, 0.8f, 0f);
        mixer.Set(MixerGroups.Master, 0.5f, 0f);
        Assert.Equal(0.4f, mixer.Effective(MixerGroups.Music), 3);
        Assert.Equal(0.5f, mixer.Effective(MixerGroups.Master), 3);
        // Volumes above 1 are cut to 1.
        mixer.Set(MixerGroups.Music, 7f, 0f);
        Assert.Equal(1f, mixer.Get(MixerGroups.Music));
    }

    [Fact]
    public void EverySoundIsMadeAndTheEngineLoopsWithoutAClick()
    {
        foreach (string clip in SoundSynth.Clips)
        {
            var samples = SoundSynth.Make(clip);
            // More than a fiftieth of a second's worth of samples.
            Assert.True(samples.Length > SoundSynth.SampleRate / 50, $"{clip} is too short");
            Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{clip} is silent");
            Assert.True(samples.All(s => s is >= -1f and <= 1f));
        }
        foreach (string loop in new[] { SoundClips.Engine, SoundClips.EngineFast })
        {
            var samples = SoundSynth.Make(loop);
            // A loop goes from its last sample straight to its first, so a large step between the
            // two would be heard as a click.
            Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.08f, $"{loop} jumps where it starts over");
        }
        byte[] wav = SoundSynth.Wav(SoundSynth.Make(SoundClips.Drop));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size field leaves out the 8 bytes of the tag and of the field itself: a
        // 1044-byte file stores 1036.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
    }

    /// <summary>
    /// The second row also pins the default of 60 frames and the removal of the server address's
    /// trailing slash.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data", "/tmp/x", "--screenshot", "a.png", "--frames", "5" }, "/tmp/x", "a.png", 5, null)]
    [InlineData(new[] { "--server", "http://127.0.0.1:5080/" }, null, null, 60, "http://127.0.0.1:5080")]
    public void OptionsAreRead(string[] args, string? data, string? shot, int frames, string? server)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal((data, shot, frames, server), (o.DataFolder, o.ScreenshotFile, o.Frames, o.ServerUrl));
    }

    [Fact]
    public void StepsAreKeptInOrder()
    {
        var o = DesktopOptions.Parse(["--tap", "BtnShop", "--show", "X", "--key", "Shift+Tab", "--wait", "0.5", "--type", "Field=سلام", "--tap", "BtnOther"]);
        // Steps of different kinds share one list in command-line order, since a tap may depend on
        // the wait before it. "--show X" is accepted but adds no step, and a Type step keeps its
        // "Field=text" whole.
        Assert.Equal(["BtnShop", "BtnOther"], o.Steps.Where(s => s.Kind == ScriptStepKind.Tap).Select(s => s.Value));
        Assert.Equal(
            [new(ScriptStepKind.Tap, "BtnShop"), new(ScriptStepKind.Key, "Shift+Tab"), new(ScriptStepKind.Wait, "0.5"), new(ScriptStepKind.Type, "Field=سلام"), new ScriptStep(ScriptStepKind.Tap, "BtnOther")],
            o.Steps);
    }

    /// <summary>
    /// A bare --autoplay means seed 1. The word after it is taken only if it is a number: "-7" is a
    /// seed despite its dash, while "--demo" remains an option of its own.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--autoplay" }, 1, false)]
    [InlineData(new[] { "--autoplay", "-7" }, -7, false)]
    [InlineData(new[] { "--autoplay", "--demo" }, 1, true)]
    public void TheSeedOfAutoplayIsOptional(string[] args, int? seed, bool demo)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal((seed, demo), (o.AutoplaySeed, o.Demo));
    }

    /// <summary>
    /// 1 and 60 are the ends of the accepted range; 0 and 61 are among the refused options below.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--background-fps", "1" }, 1)]
    [InlineData(new[] { "--background-fps", "60" }, 60)]
    public void TheBackgroundFrameRateIsOptional(string[] args, int? rate) =>
        Assert.Equal(rate, DesktopOptions.Parse(args).BackgroundFrameRate);

    [Theory]
    [InlineData("--tap")]
    [InlineData("--frames", "0")]
    [InlineData("--server", "ftp://x")]
    [InlineData("--data")]
    [InlineData("--what")]
    [InlineData("--key", "Hyper+Q")]
    [InlineData("--type", "=text")]
    [InlineData("--wait", "-1")]
    [InlineData("--drag", "Car5=")]
    [InlineData("--background-fps", "0")]
    [InlineData("--background-fps", "61")]
    [InlineData("--background-fps", "7.5")]
    public void BadOptionsAreRefusedWithAReason(params string[] args)
    {
        // Assert.Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentNullException, or a FormatException from a failed number parse, would fail the
        // test.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.NotEmpty(e.Message);
    }
}
