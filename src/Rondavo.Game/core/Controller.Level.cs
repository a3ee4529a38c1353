using Rondavo.Content;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Core;

public sealed partial class Controller
{
    public PlayerLevel playerLevel = null!;
    public LevelUpBonus levelBonus = null!;
    public GiftPanel myGiftPanel = null!;
    public MoveAnim moveAnimHandRun = null!;

    /// <summary>Opens the level-up bonus of <paramref name="newLevel"/> when its turn among the panels comes
    /// (at once when nothing else is open).</summary>
    public void ShowLevelBonus(int newLevel) => startPanels.OfferEvent(levelBonus.GameObject, () =>
    {
        levelBonus.GameObject.Show();
        levelBonus.ShowLevelUpBonus(newLevel);
    });

    /// <summary>A merge on <paramref name="place"/> gave <paramref name="xp"/> (already added to the stored XP):
    /// the place's mote flies to the XP bar and the bar counts the gain up.</summary>
    partial void GiveXpToPlayerLevel(int xp, ParkingPlace place)
    {
        MoveXP.Of(place).Launch(XpBarTranform);
        playerLevel.UpdateProgress(xp);
    }

    /// <summary>Adds one run slot to the road and lays the column out again. False when the road already
    /// shows as many slots as it can.</summary>
    internal bool AddRunSlot()
    {
        int slots = slotManager.listSlot.Count;
        if (RunSlotRoom() <= 0)
        {
            Services.Log.Warning($"level bonus: the road already has {slots} run slots, its most");
            return false;
        }
        slotManager.SpawnASlot();
        slotManager.UpdatePosition();
        return true;
    }

    /// <summary>Adds one place to the lot and lays it out again. False when the lot already has as many
    /// places as its largest layout (a place beyond it would have no position).</summary>
    internal bool AddParkingPlace()
    {
        if (ParkingPlaceRoom() <= 0)
        {
            Services.Log.Warning($"level bonus: the lot already has {parkingManager.places.Count} places, its most");
            return false;
        }
        parkingManager.SpawnNewPlace();
        parkingManager.UpdatePlacePosition();
        return true;
    }

    /// <summary>How many more run slots the road can show.</summary>
    internal int RunSlotRoom() => Math.Max(0, ScreenLayout.MaxRunSlots - slotManager.listSlot.Count);

    /// <summary>How many more places the lot's largest layout has room for.</summary>
    internal int ParkingPlaceRoom()
    {
        int most = parkingManager.parkPosManage.Count == 0 ? 0 : parkingManager.parkPosManage.Max(l => l.Tedad);
        return Math.Max(0, most - parkingManager.places.Count);
    }
}
