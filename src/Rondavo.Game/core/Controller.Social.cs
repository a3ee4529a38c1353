using Rondavo.Online;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>Invitation codes and their rewards.</summary>
    public InvitedScript invitedScript = null!;

    // The collected gifts of gift codes are paid by the controller of the running game only: it takes the
    // gifts when the scene starts and lets go when the scene ends, so a game started again is not paid twice.
    partial void RegisterGiftCodes() => Phone.OnCollected += Gifts_Collected;

    partial void UnregisterGiftCodes() => Phone.OnCollected -= Gifts_Collected;

    /// <summary>The account check found no progress for this device: a new player may enter a friend's code.</summary>
    partial void OpenFriendCodePanel() => startPanels.Offer(invitedScript.panelInvite, invitedScript.ShowInvitePanel);

    /// <summary>A gift of a gift code: its amount in gems, whatever its category.</summary>
    public void Gifts_Collected(int categoryIndex, int item)
    {
        Prefs.Set(PrefKeys.Gem, Prefs.Get(PrefKeys.Gem, 5.0) + item);
        SetText();
    }

    /// <summary>Opens the gift-code dial pad.</summary>
    public void OpenPanelPhone() => FetchGifts.Instance?.Activate();

    /// <summary>The pad closes with its own button; the controller has nothing to do then.</summary>
    public void ClosePanelPhone()
    {
    }
}
