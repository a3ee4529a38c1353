using System.Numerics;
using Rondavo.Lot;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The XP mote of a parking place: after a merge it rises from the place, waits a moment and flies to the
/// XP bar, where it lingers for a second and goes out.
/// </summary>
public sealed class MoveXP : Behaviour
{
    /// <summary>Flight speed in world units per second: from the lot to the wallet bar in about half a second.</summary>
    public const float FlightSpeed = 15f;

    /// <summary>Where the mote starts, below the place's centre.</summary>
    public static readonly Vector2 StartOffset = new(0f, -0.3f);

    /// <summary>Where to fly: a world object, or a canvas object (the XP bar) taken at its place on screen.</summary>
    public SceneObject? target;
    public float speed;
    public SceneObject Trail = null!;
    public bool Imulator;

    /// <summary>The mote of <paramref name="place"/>, set up on its first use.</summary>
    public static MoveXP Of(ParkingPlace place)
    {
        var mote = place.XPTrail;
        var existing = mote.GetBehaviour<MoveXP>();
        if (existing != null)
        {
            return existing;
        }
        var trail = mote.CreateChild("Trail");
        trail.Size = mote.Size * 1.6f;
        trail.AddImage("xp_trail");
        trail.Look = "trail";
        trail.DrawOrder = mote.DrawOrder - 1;
        return mote.AddBehaviour(new MoveXP { Trail = trail });
    }

    /// <summary>Aims the mote at <paramref name="at"/> and lets it fly (again, from the place).</summary>
    public void Launch(SceneObject at)
    {
        target = at;
        if (GameObject.ActiveSelf)
        {
            GameObject.Hide();
        }
        GameObject.Show();
    }

    protected override void OnEnable()
    {
        Trail.Hide();
        GameObject.LocalPosition = StartOffset;
        Trail.Show();
        Imulator = false;
        speed = 0;
        GameObject.After(0.6, () => speed = FlightSpeed);
    }

    /// <summary>The target's point in the world.</summary>
    public Vector2 TargetPoint() => target switch
    {
        null => GameObject.Position,
        { Space: Space.Ui } t => Scene.Camera.CanvasToWorld(t.Position),
        var t => t.Position,
    };

    protected override void Update()
    {
        var goal = TargetPoint();
        var here = GameObject.Position;
        if (Vector2.Distance(here, goal) > 1e-3f)
        {
            if (speed <= 0)
            {
                return;
            }
            GameObject.Position = Move.MoveTowards(here, goal, speed * (float)Scene.DeltaTime);
            return;
        }
        if (Imulator)
        {
            return;
        }
        Imulator = true;
        GameObject.After(1, () =>
        {
            Imulator = false;
            GameObject.Hide();
        });
    }
}
