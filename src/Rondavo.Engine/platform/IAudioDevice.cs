namespace Rondavo.Platform;

/// <summary>Plays sound clips by name. A machine without sound plays nothing and says so once in the log.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip; returns a voice number for <see cref="Stop"/> and <see cref="IsPlaying"/>.</summary>
    int Play(string clip, string group, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Moves a mixer group's volume (0..1) to <paramref name="volume"/> over <paramref name="seconds"/>.</summary>
    void SetGroupVolume(string group, float volume, float seconds);

    float GetGroupVolume(string group);
}
