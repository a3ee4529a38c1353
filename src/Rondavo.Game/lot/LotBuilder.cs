/*
 * Creates the lot object with its ParkingManager, the bin and the offline-gift behaviour, and
 * stores each on the controller, through which gift boxes reach the lot. The places come later,
 * when SpawnPlaces calls placeTemplate.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>Puts the lot and the bin into the world.</summary>
public static class LotBuilder
{
    public static void Build(SceneParts parts)
    {
        var scene = parts.Scene;
        var lot = scene.CreateObject("Lot");
        lot.LocalPosition = ScreenLayout.LotCentre;
        var manager = new ParkingManager
        {
            controller = parts.Controller,
            parkPosManage = parts.Content.Layouts,
            placeTemplate = LotFactory.CreatePlace,
        };
        // UpdatePlacePosition raises this only after finding a layout for the number of places, so
        // the scale follows the grid just laid out.
        manager.LaidOut += layout => LotFrame.Fit(lot, layout);
        parts.Attach(lot, manager);
        parts.Controller.parkingManager = manager;

        var bin = scene.CreateObject("Bin");
        bin.LocalPosition = ScreenLayout.BinPosition;
        bin.Size = ScreenLayout.BinSize;
        bin.AddImage("bin");
        bin.DrawOrder = 4;
        parts.Controller.deleteBin = bin;
        manager.dropMark = DropMark.Create(scene);

        var gifts = scene.CreateObject("OfflineGiftCar");
        parts.Controller.offlineGiftCar = parts.Attach(gifts, new OfflineGiftCar { controller = parts.Controller });

        LotPanelsBuilder.Build(parts, manager);
    }
}
