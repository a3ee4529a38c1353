using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>The game's link to its store page and its makers. The comment offer opens after a merge to every
/// seventh car level; it freezes the lot while it is open.</summary>
public sealed partial class CafeIntent : Behaviour
{
    public SceneObject panelComment = null!;

    public Controller controller = null!;

    /// <summary>Opens the comment offer (the caller freezes the lot).</summary>
    public void ShowComment() => panelComment.Show();

    /// <summary>The offer's close button: the lot can be touched again.</summary>
    public void CloseComment()
    {
        panelComment.Hide();
        controller.parkingManager.EnableCarInPark();
    }
}
