/*
 * Plays synthesised clips through Raylib and keeps a table of the voices started. The constructor
 * opens the device and turns each sample array into a clip; Play starts a voice on a clip and
 * returns the id that Stop and IsPlaying take. Single sounds use copies loaded with the clip,
 * while looped playback opens a stream of its own per voice. Update has to run each frame, since
 * it moves the volume glides, refills the streams and drops voices whose time is up. Voice lengths
 * come from a stopwatch, so the answers are the same with no device open.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rondavo.Platform;

namespace Rondavo.Desktop.Audio;

/// <summary>
/// The game's sound through Raylib's audio device: the synthesised clips play as voices routed to the mixer
/// groups, single sounds from a few copies each (so they may overlap), loops as streams. Without an audio
/// device everything still answers as if it played (loops until stopped, single sounds for their length),
/// silently, and the log says so once.
/// </summary>
public sealed unsafe class SynthAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Counts the loaded sound itself and its aliases: one original plus five aliases.
    /// </summary>
    private const int CopiesPerClip = 6;

    /// <summary>
    /// The type hint as native text, which the pointer form of LoadMusicStreamFromMemory takes. It
    /// is made once and shared, so starting a stream allocates no string.
    /// </summary>
    private static readonly nint WavType = Marshal.StringToHGlobalAnsi(".wav");

    private readonly ILog _log;
    private readonly MixerVolumes _mixer = new();
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for Update, kept as a field so that a frame does not allocate a new one.
    /// </summary>
    private readonly List<int> _finished = [];
    private int _next = 1;

    public SynthAudioDevice(ILog log, IReadOnlyDictionary<string, float[]> samples, bool openDevice = true)
    {
        _log = log;
        if (openDevice)
        {
            // Without a sound card the sound library and its backends print a screenful; the log says it once.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            string noise = NativeStderrCapture.Run(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Has to be settled before the clips are made below, because MakeClip reads it to
            // decide whether to load anything native. It does not change afterwards.
            Ready = Raylib.IsAudioDeviceReady();
            if (!Ready)
            {
                log.Info("no audio device: the game plays without sound");
            }
            else if (noise.Length > 0)
            {
                log.Info("the sound device opened with remarks: " + noise.Trim().ReplaceLineEndings(" | "));
            }
        }
        else
        {
            log.Info("sound is off for this run: the game plays without sound");
        }
        foreach (var (name, data) in samples)
        {
            _clips[name] = MakeClip(name, data);
        }
    }

    public bool Ready { get; }

    public MixerVolumes Mixer => _mixer;

    private sealed class Clip
    {
        public required string Name;
        public required double Seconds;
        public required bool Loop;
        public nint Wav;
        public int WavLength;
        public List<Sound> Copies = [];
    }

    private sealed class Voice
    {
        public required Clip Clip;
        public required string Group;
        public required bool Loop;
        /// <summary>
        /// In seconds on the device's stopwatch; positive infinity for a looping voice.
        /// </summary>
        public required double EndsAt;
        /// <summary>
        /// Index into the clip's Copies; stays -1 for a voice that plays from a stream or has no
        /// device behind it.
        /// </summary>
        public int Copy = -1;
        public Music Stream;
        public bool HasStream;
    }

    /// <summary>Synthesises every clip (on any thread; the device takes them once the window is up).</summary>
    public static Dictionary<string, float[]> Synthesise()
    {
        var all = new Dictionary<string, float[]>(StringComparer.Ordinal);
        foreach (string clip in SoundSynth.Clips)
        {
            all[clip] = SoundSynth.Make(clip);
        }
        return all;
    }

    /// <summary>
    /// Without a device the clip carries just its name, length and loop flag, which is enough for
    /// Play to time a voice. The length is samples over rate at normal pitch: 22050 samples / 44100
    /// = 0.5 s.
    /// </summary>
    private Clip MakeClip(string name, float[] data)
    {
        var clip = new Clip { Name = name, Seconds = data.Length / (double)SoundSynth.SampleRate, Loop = SoundSynth.IsLoop(name) };
        if (!Ready)
        {
            return clip;
        }
        byte[] wav = SoundSynth.Wav(data);
        if (clip.Loop)
        {
            // A stream reads from this memory while it plays, so it stays allocated as long as the device.
            clip.Wav = Marshal.AllocHGlobal(wav.Length);
            Marshal.Copy(wav, 0, clip.Wav, wav.Length);
            clip.WavLength = wav.Length;
        }
        else
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
            clip.Copies.Add(sound);
            for (int i = 1; i < CopiesPerClip; i++)
            {
                // An alias shares the first sound's sample data but has its own playback position,
                // volume and pitch, which is what lets one clip overlap itself.
                clip.Copies.Add(Raylib.LoadSoundAlias(sound));
            }
        }
        return clip;
    }

    private Clip ClipFor(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        if (_unknown.Add(name))
        {
            _log.Warning($"no sound is made for '{name}'; a plain tone stands in");
        }
        // Stored under the requested name, so the next request is met by the lookup above and
        // nothing is synthesised twice.
        return _clips[name] = MakeClip(name, SoundSynth.Make(name));
    }

    public int Play(string clip, string group, float pitch, bool loop)
    {
        var c = ClipFor(clip);
        double now = _clock.Elapsed.TotalSeconds;
        // Pitch changes the speed, so the length is divided by it: a 0.5 s clip at pitch 2 ends
        // after 0.25 s. The floor of 0.05 keeps a zero or negative pitch from giving an endless or
        // negative length; at pitch 0 the same clip counts as 10 s.
        var voice = new Voice { Clip = c, Group = group, Loop = loop, EndsAt = loop ? double.PositiveInfinity : now + c.Seconds / Math.Max(0.05f, pitch) };
        int id = _next++;
        if (Ready)
        {
            float volume = _mixer.Effective(group);
            // Clips made as loops have no copies to play from, so they take the stream path even
            // when asked to play once.
            if (loop || c.Loop)
            {
                // A single-sound clip asked to loop has no WAV memory yet. It is built on first
                // use and then kept with the clip, where later voices share it and Dispose frees
                // it.
                if (c.Wav == 0)
                {
                    byte[] wav = SoundSynth.Wav(SoundSynth.Make(clip));
                    c.Wav = Marshal.AllocHGlobal(wav.Length);
                    Marshal.Copy(wav, 0, c.Wav, wav.Length);
                    c.WavLength = wav.Length;
                }
                voice.Stream = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, (byte*)c.Wav, c.WavLength);
                // Follows the request, not the clip: an engine clip played with loop false ends
                // after one pass.
                voice.Stream.Looping = loop;
                voice.HasStream = true;
                Raylib.SetMusicVolume(voice.Stream, volume);
                Raylib.SetMusicPitch(voice.Stream, pitch);
                Raylib.PlayMusicStream(voice.Stream);
            }
            else
            {
                voice.Copy = FreeCopy(c);
                var sound = c.Copies[voice.Copy];
                Raylib.SetSoundVolume(sound, volume);
                Raylib.SetSoundPitch(sound, pitch);
                Raylib.PlaySound(sound);
            }
        }
        _voices[id] = voice;
        return id;
    }

    private static int FreeCopy(Clip c)
    {
        for (int i = 0; i < c.Copies.Count; i++)
        {
            if (!Raylib.IsSoundPlaying(c.Copies[i]))
            {
                return i;
            }
        }
        // All copies busy: the oldest one starts over.
        return 0;
    }

    public void Stop(int voice)
    {
        // An id that was never given out, or whose voice is already gone, is ignored. The voice
        // leaves the table first, so CopyReused below looks at the others alone.
        if (!_voices.Remove(voice, out var v))
        {
            return;
        }
        if (!Ready)
        {
            return;
        }
        if (v.HasStream)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
        }
        else if (v.Copy >= 0 && !CopyReused(v))
        {
            Raylib.StopSound(v.Clip.Copies[v.Copy]);
        }
    }

    /// <summary>
    /// Tells whether a later voice has taken over this one's copy. With seven overlapping plays of
    /// one clip, the first six hold copies 0 to 5 and the seventh gets copy 0 again; stopping the
    /// first must then not cut off the seventh.
    /// </summary>
    private bool CopyReused(Voice v)
    {
        foreach (var other in _voices.Values)
        {
            if (other != v && other.Clip == v.Clip && other.Copy == v.Copy)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || _clock.Elapsed.TotalSeconds < v.EndsAt);

    public void SetGroupVolume(string group, float volume, float seconds) => _mixer.Set(group, volume, seconds);

    public float GetGroupVolume(string group) => _mixer.Get(group);

    /// <summary>Once a frame: glides the mixer, keeps streams fed, forgets finished sounds.</summary>
    public void Update(double realDelta)
    {
        bool changed = _mixer.Advance(realDelta);
        double now = _clock.Elapsed.TotalSeconds;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (!v.Loop && now >= v.EndsAt)
            {
                _finished.Add(id);
                continue;
            }
            if (!Ready)
            {
                continue;
            }
            if (v.HasStream)
            {
                if (changed)
                {
                    Raylib.SetMusicVolume(v.Stream, _mixer.Effective(v.Group));
                }
                // Raylib streams hold only a short buffer and fall silent unless they are refilled
                // regularly.
                Raylib.UpdateMusicStream(v.Stream);
            }
            else if (changed && v.Copy >= 0)
            {
                Raylib.SetSoundVolume(v.Clip.Copies[v.Copy], _mixer.Effective(v.Group));
            }
        }
        // Removal waits until the walk over the table is done. A finished stream is unloaded
        // because it belonged to its voice alone; a finished copy stays loaded with its clip for
        // the next play.
        foreach (int id in _finished)
        {
            if (_voices.Remove(id, out var v) && v.HasStream && Ready)
            {
                Raylib.UnloadMusicStream(v.Stream);
            }
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }
        // Voices go first, since their streams read from the clips' WAV memory freed further down.
        // The ids are copied to an array because Stop removes entries from the table.
        foreach (int id in _voices.Keys.ToArray())
        {
            Stop(id);
        }
        foreach (var clip in _clips.Values)
        {
            // Aliases are unloaded before copy 0, which owns the sample data they share.
            for (int i = clip.Copies.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(clip.Copies[i]);
            }
            if (clip.Copies.Count > 0)
            {
                Raylib.UnloadSound(clip.Copies[0]);
            }
            if (clip.Wav != 0)
            {
                Marshal.FreeHGlobal(clip.Wav);
            }
        }
        Raylib.CloseAudioDevice();
    }
}
