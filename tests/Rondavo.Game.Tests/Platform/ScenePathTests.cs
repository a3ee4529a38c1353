/*
 * Checks the geometry of the scene: sampling a path by distance, building a matrix from position,
 * rotation and scale, and noticing when a body enters an area. The first two are held against
 * plain calculations written out here, within a small tolerance. The last runs a live host in
 * which a behaviour adds areas while entries are being handled.
 */
using System.Numerics;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Platform;

public class ScenePathTests
{
    /// <summary>The plain walk along the segments, the way a path is defined.</summary>
    private static (Vector2, Vector2) Walk(IReadOnlyList<Vector2> w, float distance)
    {
        for (int i = 1; i < w.Count; i++)
        {
            float len = Vector2.Distance(w[i - 1], w[i]);
            // A distance that falls exactly on a corner belongs to the segment that ends there,
            // and the last segment takes whatever is left.
            if (distance <= len || i == w.Count - 1)
            {
                // A segment between equal points has no direction of its own and would divide by
                // zero, so it faces along X.
                var dir = len > 0 ? (w[i] - w[i - 1]) / len : Vector2.UnitX;
                // Only the far end is clamped. A negative distance runs back beyond the start:
                // -0.5 on this path gives (-0.5, 0).
                return (w[i - 1] + dir * MathF.Min(distance, len), dir);
            }
            distance -= len;
        }
        throw new InvalidOperationException();
    }

    [Fact]
    public void SamplingFindsThePointAndDirectionOfTheWalkAlongTheSegments()
    {
        // Holds repeated points at the start and in the middle, so that segments of length zero
        // are sampled too.
        Vector2[] points = [new(0, 0), new(0, 0), new(3, 0), new(3, 4), new(3, 4), new(-1, 1), new(-1, 1.5f)];
        var path = new ScenePath("p", points);
        Assert.Equal(3f + 4f + 5f + 0.5f, path.Length, 5);
        // A step of 1/16 is exact in a float, so the corners at 3, 7 and 12 are hit precisely; the
        // range also runs past both ends.
        for (float d = -0.5f; d <= path.Length + 1f; d += 0.0625f)
        {
            var (point, dir) = path.Sample(d);
            var (wantPoint, wantDir) = Walk(points, d);
            Assert.True(Vector2.Distance(point, wantPoint) < 1e-5f, $"at {d}: {point} instead of {wantPoint}");
            Assert.True(Vector2.Distance(dir, wantDir) < 1e-5f, $"at {d}: facing {dir} instead of {wantDir}");
        }
    }

    [Fact]
    public void APathKeepsItsOwnCopyOfTheWaypoints()
    {
        var points = new List<Vector2> { new(0, 0), new(2, 0) };
        var path = new ScenePath("p", points);
        points[1] = new Vector2(10, 0);
        Assert.Equal(2f, path.Length);
        Assert.Equal(new Vector2(2, 0), path.Waypoints[1]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-30f)]
    public void UnrotatedMatricesAreThoseOfTheGeneralFormula(float degrees)
    {
        var m = Affine2.FromTrs(new Vector2(1.5f, -2f), degrees, new Vector2(2f, 0.5f));
        float r = degrees * (MathF.PI / 180f);
        var p = new Vector2(0.3f, 0.7f);
        // The order is scale, then rotation, then translation: the point is multiplied by (2,
        // 0.5), turned by r and moved by (1.5, -2).
        var want = new Vector2(
            p.X * MathF.Cos(r) * 2f - p.Y * MathF.Sin(r) * 0.5f + 1.5f,
            p.X * MathF.Sin(r) * 2f + p.Y * MathF.Cos(r) * 0.5f - 2f);
        Assert.True(Vector2.Distance(want, m.Apply(p)) < 1e-5f);
    }

    private sealed class SpawnsAnArea : Behaviour
    {
        public int Entered { get; private set; }

        protected override void OnTriggerEnter(SceneObject area)
        {
            Entered++;
            // Adds an area from inside the callback, while the scene is still dealing with the
            // entries of this step.
            var extra = Scene.CreateObject("Extra");
            extra.Size = new Vector2(1, 1);
            extra.LocalPosition = GameObject.Position + new Vector2(0, 1.5f);
            extra.AddTrigger();
        }
    }

    [Fact]
    public void AnAreaAddedWhileBodiesEnterAreasCountsFromTheNextStep()
    {
        using var host = TestHost.Start(new TestHostOptions { FrameSeconds = 0.02 });
        var line = host.Scene.CreateObject("Line");
        line.Size = new Vector2(2f, 0.1f);
        line.AddTrigger();
        var body = host.Scene.CreateObject("Body");
        // The body starts below the line and stops at 1.2. The first added area lies 1.5 above the
        // place of entry, near enough to be reached; entering it adds another, 1.5 further up.
        body.LocalPosition = new Vector2(0, -1);
        body.AddBody();
        var b = body.AddBehaviour(new SpawnsAnArea());
        host.Scene.Tweens.MoveTo(body, new Vector2(0, 1.2f), 10f);
        host.Wait(0.5);
        // The line, then the area its entry added further on; the area added by that one lies out of reach.
        Assert.Equal(2, b.Entered);
    }
}
