namespace Rondavo.Platform;

/// <summary>
/// A named state of the sound mixer: one group at one volume. Switching to it glides the group there over
/// the time given, so a mute fades out instead of cutting. States of different groups do not touch each
/// other (muting the effects leaves the music as it is).
/// </summary>
public sealed class MixerState(string name, string group, float volume, IAudioDevice device)
{
    public string Name { get; } = name;

    public string Group { get; } = group;

    /// <summary>The group's volume in this state, 0..1.</summary>
    public float Volume { get; } = Math.Clamp(volume, 0f, 1f);

    public void TransitionTo(float seconds) => device.SetGroupVolume(Group, Volume, Math.Max(0f, seconds));

    public override string ToString() => Name;
}
