namespace Rondavo.Desktop.Rendering;

/// <summary>An effect: its kind, how long it plays (seconds of game time) and how strong it is.</summary>
public readonly record struct EffectSpec(EffectKind Kind, float Duration, float Strength = 1f);
