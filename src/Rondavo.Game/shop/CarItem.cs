using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Shop;

/// <summary>One car of the shop list: picture, name, earning figure, lock, discount badge, and a coin, gem or
/// video button for the cars on sale.</summary>
public sealed class CarItem : Behaviour
{
    public Image car = null!;
    public TextLabel txtName = null!;
    public TextLabel txtEarn = null!;
    public TrimNumberText txtTrimEarn = null!;
    public SceneObject imgLock = null!;
    public Image imgCarInLockButton = null!;
    public SceneObject imgLockinLock = null!;
    public SceneObject imgOff = null!;
    public TextLabel txtOff = null!;
    public TrimNumberText txtCoin = null!;
    public Button btnBuyCoin = null!;
    public TextLabel txtGem = null!;
    public Button btnBuyGem = null!;
    public Button btnVideo = null!;
    public SceneObject objLblNew = null!;
    public Button btnBuyCore = null!;
    public Controller controller = null!;

    private PrefStore Prefs => controller.Services.Prefs;

    /// <summary>Shows car <paramref name="k"/> for the last salable level <paramref name="lastSalableLevel"/>
    /// (L) and the gap <paramref name="defrenceLastSalableLevel"/> (D) below it where gem prices start.</summary>
    public void UpdateCarItem(int k, int lastSalableLevel, int defrenceLastSalableLevel)
    {
        int L = lastSalableLevel;
        int D = defrenceLastSalableLevel;
        int u = controller.UnlockedCarLevel();
        var c = controller;

        offDetection(k < L);
        txtName.Value = k < u ? c.carName[k] : ShopTexts.Unknown;
        car.Sprite = k < u ? c.activeCar[k] : c.inActiveCar[k];
        txtTrimEarn.Value = NumberText.Pattern(NumberText.ParseDouble(c.earning[k]) / c.speed[k]);
        txtEarn.Value = GameTexts.PerSecondDisplayForm + txtTrimEarn.Value;
        imgLock.SetActive(k >= L);
        ShowLockButton(k, u);

        if (L > 3 && k == L - D - 1 && Prefs.Get(PrefKeys.MergeCarForVideo, 1) >= 10)
        {
            objLblNew.SetActive(k < L);
            btnVideo.Owner.SetActive(k < L);
            btnBuyCoin.Owner.Hide();
            btnBuyGem.Owner.Hide();
            return;
        }
        objLblNew.Hide();
        btnVideo.Owner.Hide();
        btnBuyCoin.Owner.SetActive(k < L - D && k < L);
        btnBuyGem.Owner.SetActive(k >= L - D && k < L);
        if (k < L - D)
        {
            double price = c.CoinPrice(k);
            txtCoin.Value = NumberText.Pattern(price);
            btnBuyCoin.Interactable = k < L && price <= Prefs.Get(PrefKeys.Coin, 5000.0);
            if (k == c.CurrentCarIndex())
            {
                btnBuyCore.Interactable = btnBuyCoin.Interactable;
            }
        }
        else
        {
            txtGem.Value = NumberText.General(c.baseGemPrice[k]);
            btnBuyGem.Interactable = k < L;
        }
    }

    /// <summary>The discount badge, on the cars on sale while a discount is bought.</summary>
    public void offDetection(bool visible)
    {
        float off = Prefs.Get(PrefKeys.OffCar, 0f);
        if (off != 0f && visible)
        {
            imgOff.Show();
            txtOff.Value = "%" + NumberText.Int((int)MathF.Round(off * 100f));
            return;
        }
        imgOff.Hide();
    }

    /// <summary>The picture on the lock: which car opens it, or nothing for the last cars.</summary>
    private void ShowLockButton(int k, int u)
    {
        var c = controller;
        if (k < u)
        {
            int o = c.openLevel[k];
            if (o != 0)
            {
                imgCarInLockButton.Owner.Show();
                imgCarInLockButton.Sprite = c.inActiveCarWithNumber[o - 1];
            }
            else
            {
                CentreLockIcon();
            }
        }
        else
        {
            imgCarInLockButton.Owner.Show();
            imgCarInLockButton.Sprite = c.inActiveCar[c.lastSalableLevel[k] - 1];
        }
        if (k >= 68)
        {
            CentreLockIcon();
        }
    }

    private void CentreLockIcon()
    {
        imgCarInLockButton.Owner.Hide();
        imgLockinLock.LocalPosition = new Vector2(0f, imgLockinLock.LocalPosition.Y);
    }
}
