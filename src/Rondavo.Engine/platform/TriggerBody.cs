using System.Numerics;

namespace Rondavo.Platform;

/// <summary>Marks a moving object whose behaviours hear <see cref="Behaviour.OnTriggerEnter"/>.</summary>
public sealed class TriggerBody(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    internal Vector2? LastPosition { get; set; }

    // The areas the body is inside; a body touches one or two at a time, so a short list beats hashing.
    private readonly List<TriggerArea> _inside = [];

    internal bool IsInside(TriggerArea area) => _inside.Contains(area);

    internal void SetInside(TriggerArea area, bool inside)
    {
        int i = _inside.IndexOf(area);
        if (inside && i < 0)
        {
            _inside.Add(area);
        }
        else if (!inside && i >= 0)
        {
            _inside.RemoveAt(i);
        }
    }
}
