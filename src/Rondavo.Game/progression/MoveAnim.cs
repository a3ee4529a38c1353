using System.Numerics;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The pointing hand of the run hint: it slides from a car on the lot toward the road, rests there for a
/// moment, and starts again from the car, for as long as it is shown.
/// </summary>
public sealed class MoveAnim : Behaviour
{
    /// <summary>Slide speed in world units per second.</summary>
    public const float SlideSpeed = 5f;

    /// <summary>Where the hand starts, beside the car it points at (world units).</summary>
    public static readonly Vector2 StartOffset = new(0.3f, -0.3f);

    /// <summary>What the hand starts from (a parking place); set by the run hint before it shows the hand.</summary>
    public SceneObject? startTarget;

    /// <summary>What the hand slides toward (the road's run-slot area).</summary>
    public SceneObject? MoveTarget;

    private bool _resting;

    protected override void OnEnable()
    {
        _resting = false;
        GameObject.Position = StartPoint();
    }

    protected override void Update()
    {
        if (_resting || MoveTarget == null)
        {
            return;
        }
        var goal = InOwnSpace(MoveTarget);
        var here = GameObject.Position;
        if (Vector2.Distance(here, goal) > 0.01f)
        {
            float pixelsPerUnit = GameObject.Space == Space.Ui ? Scene.Camera.PixelsPerUnit : 1f;
            GameObject.Position = Move.MoveTowards(here, goal, SlideSpeed * pixelsPerUnit * (float)Scene.DeltaTime);
            return;
        }
        GameObject.Position = goal;
        _resting = true;
        GameObject.After(0.7, () =>
        {
            GameObject.Position = StartPoint();
            _resting = false;
        });
    }

    /// <summary>The start position in the hand's own space (the hand may live on the canvas).</summary>
    public Vector2 StartPoint()
    {
        if (startTarget == null)
        {
            return GameObject.Position;
        }
        var world = WorldPoint(startTarget) + StartOffset;
        return GameObject.Space == Space.Ui ? Scene.Camera.WorldToCanvas(world) : world;
    }

    private Vector2 InOwnSpace(SceneObject o)
    {
        if (o.Space == GameObject.Space)
        {
            return o.Position;
        }
        return GameObject.Space == Space.Ui ? Scene.Camera.WorldToCanvas(o.Position) : Scene.Camera.CanvasToWorld(o.Position);
    }

    private Vector2 WorldPoint(SceneObject o) => o.Space == Space.World ? o.Position : Scene.Camera.CanvasToWorld(o.Position);
}
