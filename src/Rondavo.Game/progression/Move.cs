using System.Collections;
using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The unlock of a feature: its icon and name show in the middle of the screen; on the player's tap the
/// icon shrinks and flies to the feature's button, which appears when the icon lands.
/// </summary>
public sealed class Move : Behaviour
{
    /// <summary>Flight speed in canvas pixels per second: the icon crosses the screen in about half a second.</summary>
    public const float FlightSpeed = 600f;

    public int num;
    public SceneObject? TargetObj;
    public SceneObject MoveTarget = null!;
    public Vector2 target;
    public float speed;
    public Image MyImage = null!;
    public TextLabel NewIteamText = null!;

    // The feature pictures, copied into the icon.
    public string cup = "cup";
    public string quest = "quest";
    public string whell = "wheel_icon";
    public string time = "time";
    public string tycoon = "tycoon";

    /// <summary>Where the icon stands while the new-feature panel is read; the tap hides the panel.</summary>
    public SceneObject? panel;

    private SequenceHandle? _shrink;

    /// <summary>The picture of the current feature number.</summary>
    public string Picture => num switch
    {
        0 => cup,
        1 => quest,
        2 => whell,
        3 => time,
        _ => tycoon,
    };

    /// <summary>The name of the current feature number.</summary>
    public string FeatureName => LevelTexts.FeatureNames[num is >= 0 and < 4 ? num : 4];

    protected override void OnEnable()
    {
        speed = 0;
        MoveTarget.Show();
        if (TargetObj != null)
        {
            MoveTarget.Position = TargetObj.Position;
        }
        target = MoveTarget.Position;
        MyImage.Sprite = Picture;
        NewIteamText.Value = FeatureName;
        TargetObj?.Hide();
        MyImage.SetNativeSize();
        MyImage.Owner.LocalScale = Vector2.One;
        GameObject.Position = Vector2.Zero;
        // Over the new-feature panel, in its empty middle: the icon is what the panel announces.
        GameObject.SetAsLastSibling();
    }

    protected override void Update()
    {
        var here = GameObject.Position;
        if (Vector2.Distance(here, target) > 0.01f)
        {
            if (speed <= 0)
            {
                return;
            }
            GameObject.Position = MoveTowards(here, target, speed * (float)Scene.DeltaTime);
            return;
        }
        Land();
    }

    /// <summary>The tap of the new-feature panel: the icon shrinks and starts its flight.</summary>
    public void StartMove()
    {
        if (!IsActive)
        {
            return;
        }
        panel?.Hide();
        speed = FlightSpeed;
        _shrink?.Stop();
        _shrink = StartSequence(Shrink());
    }

    /// <summary>Ends the flight at the button: the button shows and the icon goes.</summary>
    public void Land()
    {
        GameObject.Position = target;
        TargetObj?.Show();
        speed = 0;
        MoveTarget.Hide();
        GameObject.Hide();
    }

    private IEnumerator Shrink()
    {
        var icon = MyImage.Owner;
        for (int i = 0; i < 20; i++)
        {
            yield return Wait.Seconds(0.015);
            icon.LocalScale = new Vector2(icon.LocalScale.X - 0.0175f, icon.LocalScale.Y - 0.0175f);
        }
    }

    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (distance <= maxStep || distance == 0f)
        {
            return to;
        }
        return from + delta / distance * maxStep;
    }
}
