using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>What the subsystem builders share while the scene is put together.</summary>
public sealed class SceneParts(Scene scene, Controller controller, GameContent content)
{
    private readonly List<(SceneObject, Behaviour)> _pending = [];

    public Scene Scene { get; } = scene;

    public Controller Controller { get; } = controller;

    public GameContent Content { get; } = content;

    /// <summary>Behaviours to attach once the controller exists, in this order.</summary>
    public IReadOnlyList<(SceneObject Owner, Behaviour Behaviour)> Pending => _pending;

    public T Attach<T>(SceneObject owner, T behaviour) where T : Behaviour
    {
        _pending.Add((owner, behaviour));
        return behaviour;
    }
}
