using System.Numerics;
using Rondavo.Core;
using Rondavo.Lot;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

/// <summary>What a player does and sees during the tutorial, through the test host's verbs.</summary>
internal static class TutorialPlay
{
    public static GuideManager Guide(this TestHost host) => host.Controller.guideManager!;

    public static int HelpStep(this TestHost host) => host.Prefs.Get(PrefKeys.HelpStep, 0);

    /// <summary>The tutorial's display elements by name.</summary>
    public static IReadOnlyDictionary<string, SceneObject> Elements(this GuideManager g) => new Dictionary<string, SceneObject>
    {
        ["panelLockGuide"] = g.panelLockGuide,
        ["btnBuyCar"] = g.btnBuyCar,
        ["buyGuide"] = g.buyGuide,
        ["mergeGuide"] = g.mergeGuide,
        ["startDriveGuide"] = g.startDriveGuide,
        ["ClosePanelMergeGuide"] = g.ClosePanelMergeGuide,
        ["returnPanelGuide"] = g.returnPanelGuide,
        ["openBoxGuide"] = g.openBoxGuide,
        ["mergeGuide2"] = g.mergeGuide2,
        ["imgDriver"] = g.imgDriver,
        ["imgPanelText"] = g.imgPanelText,
        ["txtStep1"] = g.txtStep1,
        ["btnStep"] = g.btnStep,
        ["txtStep2"] = g.txtStep2,
        ["btnStep2"] = g.btnStep2,
        ["txtStep10"] = g.txtStep10,
        ["btnStep10"] = g.btnStep10,
        ["txtStep11"] = g.txtStep11,
        ["btnStep11"] = g.btnStep11,
        ["txtStep19"] = g.txtStep19,
        ["btnStep19"] = g.btnStep19,
        ["openPanelExChange"] = g.openPanelExChange,
        ["token"] = g.token,
        ["btnShop"] = g.btnShop,
        ["openShopGuide"] = g.openShopGuide,
        ["coin"] = g.coin,
        ["playerLevel"] = g.playerLevel,
        ["btnOther"] = g.btnOther,
        ["otherItemGuide"] = g.otherItemGuide,
    };

    /// <summary>The elements the player can see now (shown, with everything above them shown).</summary>
    public static string[] Seen(this TestHost host) =>
        host.Guide().Elements().Where(e => e.Value.ActiveInHierarchy).Select(e => e.Key).Order().ToArray();

    public static Car CarOn(this TestHost host, int place) => host.Place(place).GetCar() ?? throw new InvalidOperationException($"no car on place {place}");

    /// <summary>Drags a car onto another place (a merge when the levels match).</summary>
    public static void DragOnto(this TestHost host, Car car, int place) => host.Drag(car.GameObject, host.Place(place).GameObject.Position);

    /// <summary>Drags a car onto the road beside the run-slot column.</summary>
    public static void DragToRoad(this TestHost host, Car car) => host.Drag(car.GameObject, host.Controller.slotManager.GameObject.Position);

    public static void CloseNewCarPanel(this TestHost host) => host.Tap(host.Ui("PanelMergeCar").FindDeep("BtnClose")!);

    /// <summary>A game whose store holds the given step (and whatever else) before it starts.</summary>
    public static TestHost StartAt(int helpStep, Action<PrefStore>? more = null)
    {
        var host = TestHost.Start();
        host.Restart(p =>
        {
            p.Set(PrefKeys.HelpStep, helpStep);
            more?.Invoke(p);
        });
        return host;
    }

    /// <summary>The lot save of cars on places (level, driving, place).</summary>
    public static string Lot(params (int Level, bool Driving, int Place)[] cars) => LotSaveJson.Write(new SaveObject
    {
        listCars = cars.Select(c => new CarObject { level = c.Level, driving = c.Driving, parkingIndex = c.Place }).ToList(),
    });

    public static Vector2 CanvasOf(this TestHost host, SceneObject o) =>
        o.Space == Space.Ui ? o.Position : host.Scene.Camera.WorldToCanvas(o.Position);
}
