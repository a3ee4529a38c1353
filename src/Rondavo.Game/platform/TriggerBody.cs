using System.Numerics;

namespace Rondavo.Platform;

/// <summary>Marks a moving object whose behaviours hear <see cref="Behaviour.OnTriggerEnter"/>.</summary>
public sealed class TriggerBody(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    internal Vector2? LastPosition { get; set; }

    internal HashSet<TriggerArea> Inside { get; } = [];
}
