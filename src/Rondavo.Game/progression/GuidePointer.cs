using System.Numerics;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// A pointer of the tutorial: a hand that taps a control or a car, or slides from one car to where it should
/// go, with a line that says what to do. It follows the lot while it shows, so a car moved by the player is
/// still the one pointed at.
/// </summary>
public sealed class GuidePointer : Behaviour
{
    /// <summary>From the hand's centre to its fingertip, in canvas pixels.</summary>
    public static readonly Vector2 TapOffset = new(12f, -36f);

    public SceneObject hand = null!;

    /// <summary>The sliding hand of a drag; null for a tapping hand.</summary>
    public MoveAnim? slide;

    /// <summary>A ring around what to press, when the pointer has one.</summary>
    public SceneObject? ring;

    public TextLabel? caption;

    public Func<GuideAim> aim = () => default;

    protected override void OnEnable() => Aim();

    protected override void Update() => Aim();

    /// <summary>Points at what <see cref="aim"/> names now.</summary>
    public void Aim()
    {
        var at = aim();
        if (at.Caption != null && caption != null)
        {
            caption.Value = at.Caption;
        }
        if (at.From is not { IsDestroyed: false } from || (slide != null && at.To is not { IsDestroyed: false }))
        {
            // Nothing to point at (the lot lacks the cars): its line goes too, so that the buy pointer that
            // comes back instead is read alone.
            hand.Hide();
            ring?.Hide();
            caption?.Owner?.Hide();
            return;
        }
        caption?.Owner?.Show();
        hand.Show();
        var point = CanvasPoint(from);
        if (ring != null)
        {
            ring.Show();
            ring.Position = point;
        }
        if (slide == null)
        {
            hand.Position = point + TapOffset;
            return;
        }
        if (slide.startTarget != from)
        {
            slide.startTarget = from;
            hand.Position = slide.StartPoint();
        }
        slide.MoveTarget = at.To;
    }

    private Vector2 CanvasPoint(SceneObject o) => o.Space == Space.Ui ? o.Position : Scene.Camera.WorldToCanvas(o.Position);
}
