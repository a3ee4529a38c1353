using Rondavo.Content;
using Rondavo.Lot;
using Rondavo.Progression;
using Rondavo.Shop;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The new-car panel.</summary>
    public MergeCar mergeCar = null!;

    /// <summary>The car shop with its upgrades.</summary>
    public ShopPanel shopPanel = null!;

    /// <summary>The upgrade offer of a shop purchase.</summary>
    public LevelUpCar levelUpCar = null!;

    /// <summary>The popup of the shop upgrade just bought.</summary>
    public ToolsGet toolsGet = null!;

    /// <summary>Shows the new-car panel for a merge of two cars of <paramref name="fromIndex"/>.</summary>
    public void ShowMergeNewCar(int fromIndex) => startPanels.OfferEvent(mergeCar.panel, () =>
    {
        mergeCar.panel.SetAsLastSibling();
        mergeCar.panel.Show();
        mergeCar.ShowMergeCar(fromIndex);
    });

    /// <summary>The buy button shows the coin price of the car it sells, and that car's picture.</summary>
    public void UpdatePrice()
    {
        int index = CurrentCarIndex();
        buyPrice.SetAmount(CoinPrice(index));
        imgBuyCar.Sprite = activeCar[index];
    }

    /// <summary>What a car costs in coins now: its stored price less the shop discount, not rounded.</summary>
    public double CoinPrice(int carIndex) => CoinPrice(carIndex, Prefs.Get(PrefKeys.OffCar, 0f));

    /// <summary>As <see cref="CoinPrice(int)"/> with the discount <paramref name="off"/> already read.</summary>
    public double CoinPrice(int carIndex, float off)
    {
        float keep = 1f - off;
        return StoredCarPrice(carIndex) * keep;
    }

    /// <summary>The stored coin price of a car before the discount; the first price rounded, ties to even.</summary>
    public double StoredCarPrice(int carIndex) =>
        Prefs.Get(PrefKeys.CarPrice(carIndex), Math.Round((double)basePrice[carIndex], MidpointRounding.ToEven));

    /// <summary>The main buy button: the car it sells, straight onto a place. Until a car has first come back
    /// from the road, its presses are counted whether or not they bought anything.</summary>
    public void OnBuyClick()
    {
        CheckAndSpawnNewCar(CurrentCarIndex(), false, 0);
        if (Prefs.Get(PrefKeys.ReturnedCar, 0) == 0)
        {
            Prefs.Add(PrefKeys.BuyedCar, 1, 0);
        }
    }

    /// <summary>A purchase of car <paramref name="index"/>: for coins up to a limit that follows the player's
    /// progress, for gems above it. A shop purchase (<paramref name="hasBox"/>) comes as a box of look
    /// <paramref name="modelBox"/>, or turns into the upgrade offer.</summary>
    public void CheckAndSpawnNewCar(int index, bool hasBox, int modelBox)
    {
        if (!IsCarIndex(index))
        {
            Services.Log.Warning($"no car {index} to buy");
            return;
        }
        int L = lastSalableLevel[UnlockedCarLevel() - 1];
        int D = SalableGap(L);
        def = D;
        bool forCoins = index < L - D;
        var walletKey = forCoins ? PrefKeys.Coin : PrefKeys.Gem;
        double walletDefault = forCoins ? 5000.0 : 0.0;
        double price = forCoins ? CoinPrice(index) : baseGemPrice[index];
        double wallet = Prefs.Get(walletKey, walletDefault);
        if (price > wallet)
        {
            if (forCoins)
            {
                ShowError(GameTexts.NotEnoughCoins);
            }
            else
            {
                ShowNoGem();
            }
            return;
        }

        // Counted before a place is looked for: a purchase refused for a full lot still counts.
        if (hasBox)
        {
            int bought = Prefs.Add(PrefKeys.MainAchiv(8), 1, 0);
            Prefs.Set(PrefKeys.MainAchiv(14), bought);
            Prefs.Set(PrefKeys.MainAchiv(26), bought);
        }
        if (index == 29)
        {
            Prefs.Add(PrefKeys.MainAchiv(18), 1, 0);
        }
        RecheckAchievements();

        var place = parkingManager.GetEmptyPlace();
        if (place == null)
        {
            ShowError(GameTexts.NoEmptyPlace);
            return;
        }
        Prefs.Set(walletKey, Prefs.Get(walletKey, walletDefault) - price);
        SetText();
        switch (L - index)
        {
            case 6:
                Prefs.Add(PrefKeys.LevelUp5, 1, 0);
                break;
            case 5:
                Prefs.Add(PrefKeys.LevelUp4, 1, 0);
                break;
            case 4:
                Prefs.Add(PrefKeys.LevelUp3, 1, 0);
                break;
        }
        if (!hasBox)
        {
            SpawnACar(index, place, false);
        }
        else if (DrawUpgradeOffer(L, index) is { } offer)
        {
            levelUpCar.ShowOffer(index, offer.Better, offer.Gems, forCoins ? price : 0, forCoins ? 0 : price);
        }
        else
        {
            SpawnABox(index, place, modelBox, 3);
        }
        if (forCoins)
        {
            float rise = (increaseRate[index] + 100) / 100f;
            Prefs.Set(PrefKeys.CarPrice(index), Math.Round(StoredCarPrice(index) * rise, MidpointRounding.ToEven));
        }
        UpdatePrice();
    }

    /// <summary>The reward of the shop's video: a box holding car <paramref name="index"/>.</summary>
    public void SpawnACarWithVideo(int index)
    {
        var place = parkingManager.GetEmptyPlace();
        if (place == null)
        {
            ShowError(GameTexts.NoEmptyPlace);
            return;
        }
        if (!IsCarIndex(index))
        {
            Services.Log.Warning($"no car {index} to give");
            return;
        }
        SpawnABox(index, place, 2, 3);
    }

    /// <summary>D: how many of the highest salable levels sell for gems (none at L = 1, one at L = 2, else two).</summary>
    public static int SalableGap(int lastSalable) => lastSalable switch
    {
        1 => 0,
        2 => 1,
        _ => 2,
    };

    /// <summary>The car shop's close button.</summary>
    public void ClosePanelShopCar() => shopPanel.Close();

    /// <summary>An item's video button in the shop; <paramref name="itemNumber"/> is its car index + 1.</summary>
    public void RequestShopCarVideo(int itemNumber) => ShowShopCarVideo(itemNumber);

    /// <summary>The upgrade offer's video button; a watched video ends in <see cref="LevelUpCar.GiftCarUp"/>.</summary>
    public void RequestCarUpVideo() => ShowCarUpVideo();

    /// <summary>The car sold by the main buy button, kept inside the table.</summary>
    internal int CurrentCarIndex() => Math.Clamp(Prefs.Get(PrefKeys.CurrCarIndex, 0), 0, carTemplates.Count - 1);

    /// <summary>The three draws of the upgrade offer; the first row that matches makes the offer, if its car is
    /// better than the one bought (<paramref name="bought"/>). Otherwise the purchase completes without an offer
    /// and the counter keeps its turn for a later purchase.</summary>
    private (int Better, int Gems)? DrawUpgradeOffer(int L, int bought)
    {
        int r3 = Services.Random.Range(4, 7);
        int r4 = Services.Random.Range(5, 8);
        int r5 = Services.Random.Range(7, 11);
        int l3 = Prefs.Get(PrefKeys.LevelUp3, 0);
        int l4 = Prefs.Get(PrefKeys.LevelUp4, 0);
        int l5 = Prefs.Get(PrefKeys.LevelUp5, 0);
        (IntKey Counter, int Better, int Gems)? row =
            r3 == l3 || l3 >= 7 ? (PrefKeys.LevelUp3, L - 1, 5)
            : r4 == l4 || l4 >= 8 ? (PrefKeys.LevelUp4, L - 2, 4)
            : r5 == l5 || l5 >= 11 ? (PrefKeys.LevelUp5, L - 2, 4)
            : null;
        if (row is not { } offer || offer.Better <= bought)
        {
            return null;
        }
        Prefs.Set(offer.Counter, 0);
        return (offer.Better, offer.Gems);
    }

    partial void RestoreOwedCars() => levelUpCar.RestoreOwedCars();

    partial void OnLotSaved() => levelUpCar.Owed.ForgetPlaced();

    partial void InitBuyPrice() => UpdatePrice();

    partial void RefreshShopList() => shopPanel.UpdateCarItems();

    // The rewarded videos of the shop, filled in by the video offers.
    partial void ShowShopCarVideo(int itemNumber);
    partial void ShowCarUpVideo();
}
