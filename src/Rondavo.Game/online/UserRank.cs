using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>One row of the leaderboard: the rank (a number, or a medal for the first three), the player's name
/// and coin total. On the player's own row <see cref="objRename"/> is the rename control.</summary>
public sealed class UserRank : Behaviour
{
    public TextLabel txtRank = null!;
    public TextLabel txtName = null!;
    /// <summary>The coin total, in the wallet's own abbreviated form.</summary>
    public TrimNumberText txtCoin = null!;
    public Image imgMedal = null!;
    public SceneObject? objRename;

    /// <summary>Shows a medal instead of the rank number.</summary>
    internal void ShowMedal(string sprite)
    {
        txtRank.Owner!.Hide();
        imgMedal.Sprite = sprite;
        imgMedal.Owner.Show();
    }
}
