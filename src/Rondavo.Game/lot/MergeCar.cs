using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>The new-car panel: two cars of one level flying together into the first car of the next level.</summary>
public sealed class MergeCar : Behaviour
{
    /// <summary>When the panel's sound plays, after the cars have met.</summary>
    public const double SoundDelay = 0.8333333;

    public SceneObject panel = null!;
    public TextLabel txtName = null!;
    public Image imgLeft = null!;
    public Image imgRight = null!;
    public Image imgHidden = null!;
    public Image imgCenter = null!;
    public Animator animator = null!;
    public AudioSource audioMerge = null!;
    public Controller controller = null!;

    /// <summary>Fills the panel for a merge of two cars of <paramref name="fromIndex"/>.</summary>
    public void ShowMergeCar(int fromIndex)
    {
        int next = fromIndex + 1;
        txtName.Value = controller.carName[next];
        imgLeft.Sprite = controller.activeCar[fromIndex];
        imgRight.Sprite = controller.activeCar[fromIndex];
        imgHidden.Sprite = controller.inActiveCar[next];
        imgCenter.Sprite = controller.activeCar[next];
        animator.Play("MergePlane");
        panel.After(SoundDelay, audioMerge.Play);
    }

    /// <summary>The panel's button.</summary>
    public void Close() => panel.Hide();
}
