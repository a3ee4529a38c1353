using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>Runs a task once after a delay of real time, owned by an object: if the owner is hidden or
/// destroyed first, the task never runs.</summary>
public static class Timer
{
    [ThreadStatic]
    private static SceneObject? _behaviour;

    /// <summary>The owner passed to the last <see cref="Schedule(SceneObject, float, Action)"/>.</summary>
    public static SceneObject? behaviour => _behaviour;

    public static void Schedule(SceneObject owner, float delay, Action task)
    {
        _behaviour = owner;
        owner.AfterReal(delay, task);
    }

    public static void Schedule(Behaviour owner, float delay, Action task) => Schedule(owner.GameObject, delay, task);
}
