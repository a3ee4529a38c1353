namespace Rondavo.Platform;

/// <summary>What a press reaches: a canvas object, or a world touch area (at most one of them).</summary>
public readonly record struct PointerTarget(SceneObject? Canvas, TouchArea? Area);
