using System.Collections;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Progression;

namespace Rondavo.Shop;

/// <summary>The car shop: a tab with the 70 cars in a scrolling list and a tab with the upgrades. The list is
/// refreshed every second, open or not, so prices, affordability and the main buy button follow the wallet.</summary>
public sealed class ShopPanel : Behaviour
{
    /// <summary>How far down the list one level of progress above 6 scrolls it.</summary>
    public const float ScrollPerLevel = 0.015f;

    public SceneObject panelShopCar = null!;
    public readonly List<CarItem> carItems = [];
    public readonly List<SceneObject> objLblNews = [];
    public Button btnBuyCore = null!;

    public Button btnTaxi = null!;
    public Button btnOther = null!;
    public SceneObject objTaxi = null!;
    public SceneObject objOther = null!;
    public SceneObject imgSelectTaxi = null!;
    public SceneObject imgUnselectTaxi = null!;
    public SceneObject imgSelectOther = null!;
    public SceneObject imgUnselectOther = null!;
    public TextLabel txtTaxi = null!;
    public TextLabel txtOther = null!;
    public Color clrSel = new(1f, 0.85f, 0.2f);
    public Color clrUnSel = new(0.45f, 0.45f, 0.5f);

    public ScrollView scrCar = null!;

    /// <summary>The upgrades of the other tab.</summary>
    public ShopItemEarn shopItemEarn = null!;
    public ShopItemOff shopItemOff = null!;
    public ShopItemPanel shopItemPanel = null!;

    public ToolsGet toolsGet = null!;
    public Controller controller = null!;

    /// <summary>The D used for the items above the first at the last refresh.</summary>
    public int def;

    private bool _isUpdatingCarItems;

    private PrefStore Prefs => controller.Services.Prefs;

    /// <summary>The shop button: the panel opens on the car tab, freezing the lot after the tutorial.</summary>
    public void Show()
    {
        if (Prefs.Get(PrefKeys.HelpStep, 0) > 21)
        {
            controller.parkingManager.DisableCarInPark();
        }
        panelShopCar.SetAsLastSibling();
        panelShopCar.Show();
        BtnSelect(true);
        UpdateCarItems();
        OpenPanel();
    }

    /// <summary>The close button: after the tutorial the lot is unfrozen (the video offers' close handling);
    /// an upgrade popup waiting shows now.</summary>
    public void Close()
    {
        panelShopCar.Hide();
        controller.videoAds.BtnCloseShopCar();
        toolsGet.openPanel();
    }

    public void BtnSelect(bool taxi)
    {
        objTaxi.SetActive(taxi);
        objOther.SetActive(!taxi);
        imgSelectTaxi.SetActive(taxi);
        imgUnselectTaxi.SetActive(!taxi);
        imgSelectOther.SetActive(!taxi);
        imgUnselectOther.SetActive(taxi);
        btnTaxi.TargetGraphic = taxi ? imgSelectTaxi : imgUnselectTaxi;
        btnOther.TargetGraphic = taxi ? imgUnselectOther : imgSelectOther;
        txtTaxi.Outline = taxi ? clrSel : clrUnSel;
        txtOther.Outline = taxi ? clrUnSel : clrSel;
        if (!taxi)
        {
            shopItemEarn.OpenPanel();
            shopItemOff.OpenPanel();
            shopItemPanel.OpenPanel();
        }
    }

    /// <summary>Drops a waiting upgrade popup and scrolls the list to the player's progress.</summary>
    public void OpenPanel()
    {
        toolsGet.isShown = true;
        int u = controller.UnlockedCarLevel();
        scrCar.VerticalNormalizedPosition = u >= 7 ? 1f - ScrollPerLevel * (u - 6) : 1f;
    }

    /// <summary>Refreshes every item, unless a refresh is running.</summary>
    public void UpdateCarItems()
    {
        if (!_isUpdatingCarItems)
        {
            controller.StartSequence(RefreshItems());
        }
    }

    /// <summary>An item's coin or gem button; <paramref name="index"/> is the item's car index + 1.</summary>
    public void BuyCarClick(int index)
    {
        controller.CheckAndSpawnNewCar(index - 1, true, 2);
        UpdateCarItems();
    }

    private IEnumerator RefreshItems()
    {
        _isUpdatingCarItems = true;
        try
        {
            for (int k = 0; k < carItems.Count; k++)
            {
                carItems[k].objLblNew = objLblNews[k];
                carItems[k].btnBuyCore = btnBuyCore;
            }
            int u = controller.UnlockedCarLevel();
            int L = controller.lastSalableLevel[u - 1];
            // The store is read once for the whole list; the items write only what changed since the last refresh.
            var view = ShopView.Read(controller, L, 0);
            carItems[0].UpdateCarItem(0, view);
            int d = u == 2 ? 1 : 2;
            view = view with { Gap = d };
            for (int k = 1; k < carItems.Count; k++)
            {
                def = d;
                carItems[k].UpdateCarItem(k, view);
            }
        }
        finally
        {
            _isUpdatingCarItems = false;
        }
        yield return null;
    }
}
