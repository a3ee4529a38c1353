using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Shop;

/// <summary>The upgrade offer after a shop purchase: instead of the car bought, a better one for a few gems or
/// a video. Declined, the car bought is placed.</summary>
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

    private PrefStore Prefs => controller.Services.Prefs;

    /// <summary>Opens the offer of <paramref name="better"/> in place of <paramref name="bought"/>.</summary>
    public void ShowOffer(int bought, int better, int gems)
    {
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
        controller.SpawnBoxLevelUpCar(indexOld, controller.parkingManager.GetEmptyPlace(), 2, 3);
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
            controller.SpawnBoxLevelUpCar(indexNew, controller.parkingManager.GetEmptyPlace(), 2, 3);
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
        int carIndex = status == 1 ? indexNew : indexOld;
        controller.SpawnBoxLevelUpCar(carIndex, controller.parkingManager.GetEmptyPlace(), 2, 3);
        controller.parkingManager.EnableCarInPark();
        panelTaxiUpVideo.Hide();
    }

    public void DiableParitcle() => objParticle.Hide();

    public void EnableParticle() => objParticle.Show();
}
