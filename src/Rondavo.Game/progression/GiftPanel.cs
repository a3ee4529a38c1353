using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// A popup that shows the icon of a prize just received for 3 seconds. A prize source first says which
/// icon (<see cref="changeNum"/>); a control then opens the popup, once per prize.
/// </summary>
public sealed class GiftPanel : Behaviour
{
    // Icon numbers of the prizes.
    public const int DoubleSpeed = 0;
    public const int GoldenBoxes = 1;
    public const int Coins = 2;
    public const int FivefoldEarnings = 3;
    public const int Gems = 4;

    /// <summary>How long the popup stays.</summary>
    public const double ShowSeconds = 3;

    public int num;

    /// <summary>False while a popup is pending.</summary>
    public bool isShown = true;

    /// <summary>One icon object per icon number.</summary>
    public readonly List<SceneObject> giftBoxes = [];

    /// <summary>A prize to show the next time the popup opens; a newer one replaces it.</summary>
    public void changeNum(int number)
    {
        num = number;
        isShown = false;
    }

    /// <summary>Opens the popup if a prize is pending.</summary>
    public void openPanel()
    {
        if (isShown)
        {
            return;
        }
        if (GameObject.ActiveSelf)
        {
            // Still showing the previous prize: start over with the new one.
            GameObject.Hide();
        }
        GameObject.Show();
    }

    protected override void OnEnable()
    {
        foreach (var box in giftBoxes)
        {
            box.Hide();
        }
        if (num >= 0 && num < giftBoxes.Count)
        {
            giftBoxes[num].Show();
        }
        else
        {
            Scene.Services.Log.Warning($"gift popup: no icon {num}");
        }
        isShown = true;
        GameObject.After(ShowSeconds, GameObject.Hide);
    }
}
