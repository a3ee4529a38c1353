using System.Numerics;

namespace Rondavo.Platform;

/// <summary>
/// Linear movement at a fixed speed: to a point, or along a named path from the current position.
/// A tween that ends part-way through a frame hands the rest of that frame to a tween its completion
/// callback starts on the same object, so laps chained by callbacks keep exact time.
/// </summary>
public sealed class TweenSystem
{
    private readonly Scene _scene;
    private readonly Dictionary<string, ScenePath> _paths = new(StringComparer.Ordinal);
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _snapshot = [];

    internal TweenSystem(Scene scene) => _scene = scene;

    public int Count => _tweens.Count;

    public void AddPath(ScenePath path) => _paths[path.Name] = path;

    public ScenePath GetPath(string name) =>
        _paths.TryGetValue(name, out var path) ? path : throw new KeyNotFoundException($"No path named '{name}'.");

    public bool IsTweening(SceneObject target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target && t.Alive)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves <paramref name="target"/> in a straight line to <paramref name="point"/>.</summary>
    public Tween MoveTo(SceneObject target, Vector2 point, float speed, Action? onComplete = null, bool faceDirection = false) =>
        Begin(target, [target.Position, point], speed, onComplete, faceDirection);

    /// <summary>Moves <paramref name="target"/> from where it is through the waypoints of a named path.</summary>
    public Tween MoveAlong(SceneObject target, string pathName, float speed, Action? onComplete = null, bool faceDirection = true)
    {
        var path = GetPath(pathName);
        var points = new List<Vector2>(path.Waypoints.Count + 1) { target.Position };
        points.AddRange(path.Waypoints);
        return Begin(target, points, speed, onComplete, faceDirection);
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it stands; no callback runs.</summary>
    public void Kill(SceneObject target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target)
            {
                t.Alive = false;
            }
        }
    }

    private Tween Begin(SceneObject target, List<Vector2> points, float speed, Action? onComplete, bool face)
    {
        Kill(target);
        var tween = new Tween(target, new ScenePath("tween", points), Math.Max(speed, 0f), onComplete, face);
        _tweens.Add(tween);
        return tween;
    }

    internal void Tick(double deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot)
        {
            t.Fresh = false;
        }
        foreach (var t in _snapshot)
        {
            if (t.Alive)
            {
                Advance(t, (float)deltaTime);
            }
        }
        _tweens.RemoveAll(static t => !t.Alive);
    }

    private void Advance(Tween tween, float dt)
    {
        // Bounded: a callback chain that keeps finishing instantly (zero-length paths) stops here.
        for (int guard = 0; guard < 8 && tween.Alive; guard++)
        {
            if (tween.Target.IsDestroyed)
            {
                tween.Alive = false;
                return;
            }
            float left = tween.Length - tween.Travelled;
            float step = tween.Speed * dt;
            if (tween.Speed <= 0f)
            {
                return;
            }
            if (step < left)
            {
                tween.Travelled += step;
                Place(tween);
                return;
            }
            float rest = dt - left / tween.Speed;
            tween.Travelled = tween.Length;
            Place(tween);
            tween.Alive = false;
            try
            {
                tween.OnComplete?.Invoke();
            }
            catch (Exception e)
            {
                _scene.Services.Log.Exception(e, $"tween of '{tween.Target.Name}'");
            }
            var next = FindFresh(tween.Target);
            if (next == null || rest <= 0f)
            {
                return;
            }
            next.Fresh = false;
            tween = next;
            dt = rest;
        }
    }

    private Tween? FindFresh(SceneObject target)
    {
        for (int i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (t.Target == target && t.Alive && t.Fresh)
            {
                return t;
            }
        }
        return null;
    }

    private static void Place(Tween tween)
    {
        var (point, dir) = tween.Path.Sample(tween.Travelled);
        tween.Target.Position = point;
        if (tween.Face && dir != Vector2.Zero)
        {
            // The direction changes only from one waypoint to the next; its angle is worked out once per change.
            if (BitConverter.SingleToInt32Bits(dir.X) != BitConverter.SingleToInt32Bits(tween.FacedDirection.X)
                || BitConverter.SingleToInt32Bits(dir.Y) != BitConverter.SingleToInt32Bits(tween.FacedDirection.Y))
            {
                tween.FacedDirection = dir;
                tween.FacedAngle = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
            }
            tween.Target.Rotation = tween.FacedAngle;
        }
    }

    /// <summary>One running movement.</summary>
    public sealed class Tween
    {
        internal Tween(SceneObject target, ScenePath path, float speed, Action? onComplete, bool face)
        {
            Target = target;
            Path = path;
            Speed = speed;
            OnComplete = onComplete;
            Face = face;
            Length = path.Length;
        }

        public SceneObject Target { get; }
        public float Speed { get; }
        internal ScenePath Path { get; }
        internal Action? OnComplete { get; }
        internal bool Face { get; }
        internal float Length { get; }
        internal float Travelled { get; set; }
        internal bool Alive { get; set; } = true;

        /// <summary>The last direction faced along the path, and its angle in degrees.</summary>
        internal Vector2 FacedDirection { get; set; }
        internal float FacedAngle { get; set; }

        /// <summary>Started while tweens were being moved; it moves from the next frame unless it takes
        /// over the time left by the tween whose callback started it.</summary>
        internal bool Fresh { get; set; } = true;

        public bool IsPlaying => Alive;

        public void Kill() => Alive = false;
    }
}
