using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>The built game scene: the scene itself, its controller and its content.</summary>
public sealed class GameScene
{
    internal GameScene(Scene scene, Controller controller, GameContent content)
    {
        Scene = scene;
        Controller = controller;
        Content = content;
    }

    public const string Name = "Main";

    public Scene Scene { get; }

    public Controller Controller { get; }

    public GameContent Content { get; }

    /// <summary>The keyboard's keys in this scene (the window sends it every key it does not keep itself).</summary>
    public KeyboardPlay Keyboard { get; internal set; } = null!;

    /// <summary>A canvas object by name, anywhere below the canvas.</summary>
    public SceneObject Ui(string name) => Scene.Canvas.FindDeep(name) ?? throw new KeyNotFoundException($"No canvas object '{name}'.");

    /// <summary>A world object by name, anywhere in the world.</summary>
    public SceneObject WorldObject(string name) => Scene.World.FindDeep(name) ?? throw new KeyNotFoundException($"No world object '{name}'.");
}
