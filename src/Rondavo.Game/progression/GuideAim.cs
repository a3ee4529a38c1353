using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>Where a tutorial pointer points: at <see cref="From"/> (a tap), or from it to <see cref="To"/>
/// (a drag), with the line it shows; no <see cref="From"/> hides the hand.</summary>
public readonly record struct GuideAim(SceneObject? From, SceneObject? To = null, string? Caption = null);
