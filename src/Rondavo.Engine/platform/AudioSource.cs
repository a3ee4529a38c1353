namespace Rondavo.Platform;

/// <summary>A sound source of an object: one clip at a time, routed to a mixer group.</summary>
public sealed class AudioSource(SceneObject owner)
{
    private int _voice = -1;

    public SceneObject Owner { get; } = owner;

    public string? Clip { get; set; }

    public string Group { get; set; } = MixerGroups.Effects;

    public bool Loop { get; set; }

    public float Pitch { get; set; } = 1f;

    private IAudioDevice Device => Owner.Scene.Services.Audio;

    public bool IsPlaying => _voice >= 0 && Device.IsPlaying(_voice);

    public void Play()
    {
        Stop();
        if (Clip != null)
        {
            _voice = Device.Play(Clip, Group, Pitch, Loop);
        }
    }

    /// <summary>Plays a clip once without changing the source's own clip.</summary>
    public void PlayOneShot(string clip) => Device.Play(clip, Group, Pitch, loop: false);

    public void Stop()
    {
        if (_voice >= 0)
        {
            Device.Stop(_voice);
            _voice = -1;
        }
    }
}
