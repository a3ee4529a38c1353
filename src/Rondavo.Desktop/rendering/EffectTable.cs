using System.Numerics;

namespace Rondavo.Desktop.Rendering;

/// <summary>
/// Turns the animator states that the game plays into effects, by state name. The table names the states
/// the game plays today; a state added later that it does not list still gets an effect that fits its
/// name ("...Open..." lights, "...Close..." shrinks, "...Coin..." bursts), and otherwise a short pop, so
/// every played state shows.
/// </summary>
public sealed class EffectTable
{
    public static readonly EffectSpec DefaultEffect = new(EffectKind.Pop, 0.35f, 0.18f);

    private static readonly (string Word, EffectSpec Spec)[] ByWord =
    [
        ("merge", new(EffectKind.Pop, 0.4f, 0.3f)),
        ("close", new(EffectKind.Shrink, 0.33f)),
        ("hide", new(EffectKind.Shrink, 0.33f)),
        ("open", new(EffectKind.Light, 0.8f)),
        ("unlock", new(EffectKind.Light, 0.8f)),
        ("light", new(EffectKind.Light, 0.8f)),
        ("coin", new(EffectKind.Burst, 1f)),
        ("burst", new(EffectKind.Burst, 1f)),
        ("prize", new(EffectKind.Burst, 1f)),
        ("reward", new(EffectKind.Burst, 1f)),
        ("point", new(EffectKind.Bob, float.PositiveInfinity)),
        ("hand", new(EffectKind.Bob, float.PositiveInfinity)),
        ("show", new(EffectKind.Appear, 0.25f)),
        ("appear", new(EffectKind.Appear, 0.25f)),
        ("idle", new(EffectKind.None, 0f)),
        ("stop", new(EffectKind.None, 0f)),
        ("empty", new(EffectKind.None, 0f)),
        ("normal", new(EffectKind.None, 0f)),
    ];

    private readonly Dictionary<string, EffectSpec> _states = new(StringComparer.Ordinal)
    {
        ["Merge"] = new(EffectKind.Pop, 0.4f, 0.3f),
        ["MergeDone"] = new(EffectKind.Pop, 0.45f, 0.35f),
        ["Open"] = new(EffectKind.Light, 0.8f),
        ["OpenBox"] = new(EffectKind.Shake, 0.5f),
        ["Burst"] = new(EffectKind.Burst, 1f),
        ["IncomeCoin"] = new(EffectKind.Pulse, 0.45f, 0.15f),
        ["Point"] = new(EffectKind.Bob, float.PositiveInfinity),
        ["Close"] = new(EffectKind.Shrink, 0.33f),
    };

    /// <summary>Adds or replaces the effect of a state.</summary>
    public void Set(string state, EffectSpec spec) => _states[state] = spec;

    public EffectSpec Resolve(string? state)
    {
        if (string.IsNullOrEmpty(state))
        {
            return new EffectSpec(EffectKind.None, 0f);
        }
        if (_states.TryGetValue(state, out var spec))
        {
            return spec;
        }
        foreach (var (word, byWord) in ByWord)
        {
            if (state.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                _states[state] = byWord;
                return byWord;
            }
        }
        _states[state] = DefaultEffect;
        return DefaultEffect;
    }

    /// <summary>The effect of <paramref name="spec"/> <paramref name="age"/> seconds after it was played.
    /// Effects that are over change nothing, except those that stay at their end (a closed panel stays small).</summary>
    public static EffectSample Sample(EffectSpec spec, double age)
    {
        if (spec.Kind == EffectKind.None || age < 0)
        {
            return EffectSample.Identity;
        }
        float t = spec.Duration > 0 && float.IsFinite(spec.Duration) ? (float)(age / spec.Duration) : 0f;
        if (t >= 1f && spec.Kind != EffectKind.Shrink && spec.Kind != EffectKind.Bob)
        {
            return EffectSample.Identity;
        }
        t = Math.Clamp(t, 0f, 1f);
        float bump = MathF.Sin(t * MathF.PI);
        switch (spec.Kind)
        {
            case EffectKind.Pop:
                return EffectSample.Identity with { Scale = 1f + spec.Strength * bump, Glow = 0.5f * (1f - t) };
            case EffectKind.Light:
                return EffectSample.Identity with { Glow = t < 0.2f ? t / 0.2f : 1f - (t - 0.2f) / 0.8f, Scale = 1f + 0.06f * bump };
            case EffectKind.Burst:
                return EffectSample.Identity with { Scale = 0.6f + 0.7f * MathF.Min(1f, t * 3f), Alpha = 1f - t * t, Burst = t };
            case EffectKind.Pulse:
                return EffectSample.Identity with { Scale = 1f + spec.Strength * bump, Glow = bump };
            case EffectKind.Shake:
                return t < 0.75f
                    ? EffectSample.Identity with { Rotation = 12f * MathF.Sin(t * 40f) * (1f - t), Scale = 1f + 0.05f * bump }
                    : EffectSample.Identity with { Scale = 1f + (t - 0.75f) * 1.6f, Alpha = 1f - (t - 0.75f) * 4f, Glow = 1f };
            case EffectKind.Shrink:
                return EffectSample.Identity with { Scale = 1f - 0.25f * t, Alpha = 1f - t };
            case EffectKind.Appear:
                float ease = 1f - (1f - t) * (1f - t);
                return EffectSample.Identity with { Scale = 0.8f + 0.2f * ease, Alpha = ease };
            case EffectKind.Bob:
                return EffectSample.Identity with { Offset = new Vector2(0f, 10f * MathF.Sin((float)age * MathF.PI * 2f / 0.9f)) };
            default:
                return EffectSample.Identity;
        }
    }
}
