using Rondavo.Lot;
using Rondavo.Online;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The store-page and feedback component; a merge to every seventh car level asks for a comment.</summary>
    public CafeIntent cafeIntent = null!;

    /// <summary>The experience points of a merge go to the player level; <paramref name="place"/> is where the
    /// merge happened (the XP mote flies from there).</summary>
    public void GainXp(int xp, ParkingPlace place) => GiveXpToPlayerLevel(xp, place);

    /// <summary>Uploads the player's progress to the cloud save; without messages when
    /// <paramref name="showMessages"/> is false.</summary>
    public void StartCloudSave(bool showMessages) => SaveData(showMessages);

    /// <summary>The player level counts the XP of a merge: aims <paramref name="place"/>'s XP trail at the XP bar
    /// and runs its count animation.</summary>
    partial void GiveXpToPlayerLevel(int xp, ParkingPlace place);

    /// <summary>The cloud save's upload.</summary>
    partial void SaveData(bool showMessages);
}
