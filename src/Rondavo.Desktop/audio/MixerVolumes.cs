using Rondavo.Platform;

namespace Rondavo.Desktop.Audio;

/// <summary>The mixer's groups and their volumes (0..1). A change glides to its target over the time it
/// is given; music and effects sit under master, so a voice plays at its group's volume times master's.</summary>
public sealed class MixerVolumes
{
    private readonly Dictionary<string, Ramp> _groups = new(StringComparer.Ordinal)
    {
        [MixerGroups.Master] = new Ramp(1f),
        [MixerGroups.Music] = new Ramp(1f),
        [MixerGroups.Effects] = new Ramp(1f),
    };

    private sealed class Ramp(float value)
    {
        public float Value = value;
        public float From = value;
        public float Target = value;
        public double Seconds;
        public double Elapsed;
    }

    public void Set(string group, float volume, float seconds)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (!_groups.TryGetValue(group, out var ramp))
        {
            _groups[group] = ramp = new Ramp(1f);
        }
        ramp.From = ramp.Value;
        ramp.Target = volume;
        ramp.Seconds = Math.Max(0, seconds);
        ramp.Elapsed = 0;
        if (ramp.Seconds <= 0)
        {
            ramp.Value = volume;
        }
    }

    public float Get(string group) => _groups.TryGetValue(group, out var r) ? r.Value : 1f;

    /// <summary>The volume a voice of the group plays at.</summary>
    public float Effective(string group) => group == MixerGroups.Master ? Get(MixerGroups.Master) : Get(group) * Get(MixerGroups.Master);

    /// <summary>Moves every glide on; true when a volume changed.</summary>
    public bool Advance(double seconds)
    {
        bool changed = false;
        foreach (var ramp in _groups.Values)
        {
            if (ramp.Value == ramp.Target)
            {
                continue;
            }
            ramp.Elapsed += seconds;
            double t = ramp.Seconds <= 0 ? 1 : Math.Min(1, ramp.Elapsed / ramp.Seconds);
            ramp.Value = t >= 1 ? ramp.Target : (float)(ramp.From + (ramp.Target - ramp.From) * t);
            changed = true;
        }
        return changed;
    }
}
