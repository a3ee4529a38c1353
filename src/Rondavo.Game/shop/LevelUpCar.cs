using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Shop;

/// <summary>The upgrade offer after a shop purchase: instead of the car bought, a better one for a few gems or
/// a video. Declined, the car bought is placed. Until the answer the car is owed, and stays owed in the store
/// until its box stands in a saved lot: a game that quits or dies meanwhile places it at the next start.</summary>
public sealed class LevelUpCar : Behaviour
{
    public SceneObject panelTaxiUpVideo = null!;
    public Image imgNowCar = null!;
    public Image imgUpCar = null!;
    public TextLabel txtGem = null!;
    public SceneObject objParticle = null!;
    public Controller controller = null!;

    /// <summary>The car bought, and the better car offered instead.</summary>
    public int indexOld;
    public int indexNew;

    /// <summary>Gem price of the better car.</summary>
    public int price;

    private OwedCars? _owedCars;

    /// <summary>The car of the offer now open; null once answered.</summary>
    private OwedCar? _offered;

    private PrefStore Prefs => controller.Services.Prefs;

    public OwedCars Owed => _owedCars ??= new OwedCars(Prefs, controller.Services.Log);

    /// <summary>Opens the offer of <paramref name="better"/> in place of <paramref name="bought"/>, which was paid
    /// with <paramref name="paidCoins"/> coins or <paramref name="paidGems"/> gems.</summary>
    public void ShowOffer(int bought, int better, int gems, double paidCoins, double paidGems)
    {
        _offered = Owed.Add(bought, paidCoins, paidGems);
        imgNowCar.Sprite = controller.activeCar[bought];
        imgUpCar.Sprite = controller.activeCar[better];
        panelTaxiUpVideo.SetAsLastSibling();
        panelTaxiUpVideo.Show();
        EnableParticle();
        indexOld = bought;
        indexNew = better;
        price = gems;
        txtGem.Value = NumberText.Int(gems);
    }

    /// <summary>Declined: the car bought comes as a box.</summary>
    public void btnClose()
    {
        Deliver(indexOld);
        panelTaxiUpVideo.Hide();
    }

    /// <summary>The better car for gems.</summary>
    public void buyWithGem()
    {
        double gems = Prefs.Get(PrefKeys.Gem, 0.0);
        if (gems >= price)
        {
            Prefs.Set(PrefKeys.Gem, gems - price);
            controller.SetText();
            if (_offered != null)
            {
                _offered.gem += price;
            }
            Deliver(indexNew);
            panelTaxiUpVideo.Hide();
            controller.parkingManager.EnableCarInPark();
            return;
        }
        controller.panelMessage.SetAsLastSibling();
        controller.ShowMessage(GameTexts.NotEnoughGems);
        DiableParitcle();
    }

    /// <summary>The result of the offer's video: the better car when it was watched to the end
    /// (<paramref name="status"/> 1), otherwise the car bought.</summary>
    public void GiftCarUp(int status)
    {
        Deliver(status == 1 ? indexNew : indexOld);
        controller.parkingManager.EnableCarInPark();
        panelTaxiUpVideo.Hide();
    }

    /// <summary>At the start of the scene: the cars owed when the game last ended come as boxes, or, with no
    /// free place, what was paid for them comes back.</summary>
    public void RestoreOwedCars()
    {
        bool refunded = false;
        foreach (var owed in Owed.Cars.ToList())
        {
            var place = controller.parkingManager.GetEmptyPlace();
            if (place != null && controller.IsCarIndex(owed.carIndex))
            {
                controller.SpawnABox(owed.carIndex, place, 2, 3).StartAutoOpen(3);
                OwedCars.Placed(owed);
                continue;
            }
            Prefs.Add(PrefKeys.Coin, owed.coin, 5000.0);
            Prefs.Add(PrefKeys.Gem, owed.gem, 0.0);
            Owed.Remove(owed);
            refunded = true;
        }
        if (refunded)
        {
            controller.SetText();
        }
    }

    /// <summary>The answer: the owed car becomes <paramref name="carIndex"/> and its box goes to the first free
    /// place, now or as soon as there is one. An answer with no offer open places nothing.</summary>
    private void Deliver(int carIndex)
    {
        if (_offered is not { } owed)
        {
            controller.Services.Log.Warning("upgrade offer: an answer with no offer open");
            return;
        }
        _offered = null;
        owed.carIndex = carIndex;
        Owed.Write();
        controller.SpawnBoxLevelUpCar(carIndex, controller.parkingManager.GetEmptyPlace(), 2, 3, _ => OwedCars.Placed(owed));
    }

    public void DiableParitcle() => objParticle.Hide();

    public void EnableParticle() => objParticle.Show();
}
