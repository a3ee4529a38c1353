namespace Rondavo.Platform;

/// <summary>Named animation states. The rules only play states; the window turns them into effects.</summary>
public sealed class Animator(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    public string? State { get; private set; }

    /// <summary>Game time at which <see cref="State"/> was last played.</summary>
    public double PlayedAt { get; private set; } = double.NegativeInfinity;

    public int PlayCount { get; private set; }

    public void Play(string state)
    {
        State = state;
        PlayedAt = Owner.Scene.Time;
        PlayCount++;
    }

    public double Age => Owner.Scene.Time - PlayedAt;
}
