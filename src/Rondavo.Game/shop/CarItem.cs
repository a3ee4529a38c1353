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

    // The texts as last made, so that the refresh once a second formats only what changed.
    private LabelCache _off;
    private LabelCache _gem;
    private string? _earnSource;
    private float _earnSpeed = float.NaN;
    private double _earnRate;
    private string? _earnFrom;
    private string? _earnShown;

    private PrefStore Prefs => controller.Services.Prefs;

    /// <summary>Shows car <paramref name="k"/> for the last salable level <paramref name="lastSalableLevel"/>
    /// (L) and the gap <paramref name="defrenceLastSalableLevel"/> (D) below it where gem prices start.</summary>
    public void UpdateCarItem(int k, int lastSalableLevel, int defrenceLastSalableLevel) =>
        UpdateCarItem(k, ShopView.Read(controller, lastSalableLevel, defrenceLastSalableLevel));

    /// <summary>Shows car <paramref name="k"/> with the store's values of one refresh.</summary>
    internal void UpdateCarItem(int k, in ShopView view)
    {
        int L = view.LastSalable;
        int D = view.Gap;
        int u = view.Unlocked;
        var c = controller;

        ShowDiscount(k < L, view.Off);
        txtName.Value = k < u ? c.carName[k] : ShopTexts.Unknown;
        car.Sprite = k < u ? c.activeCar[k] : c.inActiveCar[k];
        ShowEarning(k);
        imgLock.SetActive(k >= L);
        ShowLockButton(k, u);

        if (L > 3 && k == L - D - 1 && view.VideoOffer)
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
            // The discount is read once for the whole list.
            double price = c.CoinPrice(k, view.Off);
            txtCoin.SetAmount(price);
            btnBuyCoin.Interactable = k < L && price <= view.Coins;
            if (k == view.ButtonCar)
            {
                btnBuyCore.Interactable = btnBuyCoin.Interactable;
            }
        }
        else
        {
            float gem = c.baseGemPrice[k];
            if (!_gem.Shows(txtGem, gem))
            {
                txtGem.Value = NumberText.General(gem);
                _gem.Remember(txtGem, gem);
            }
            btnBuyGem.Interactable = k < L;
        }
    }

    /// <summary>The discount badge, on the cars on sale while a discount is bought.</summary>
    public void offDetection(bool visible) => ShowDiscount(visible, Prefs.Get(PrefKeys.OffCar, 0f));

    private void ShowDiscount(bool visible, float off)
    {
        if (off != 0f && visible)
        {
            imgOff.Show();
            if (!_off.Shows(txtOff, off))
            {
                txtOff.Value = "%" + NumberText.Int((int)MathF.Round(off * 100f));
                _off.Remember(txtOff, off);
            }
            return;
        }
        imgOff.Hide();
    }

    /// <summary>The earning figure: the car's rate per second, abbreviated, after the per-second text.</summary>
    private void ShowEarning(int k)
    {
        var c = controller;
        string source = c.earning[k];
        float speed = c.speed[k];
        if (!ReferenceEquals(source, _earnSource) || BitConverter.SingleToInt32Bits(speed) != BitConverter.SingleToInt32Bits(_earnSpeed))
        {
            _earnRate = NumberText.ParseDouble(source) / speed;
            _earnSource = source;
            _earnSpeed = speed;
        }
        txtTrimEarn.SetAmount(_earnRate);
        string figure = txtTrimEarn.Value;
        if (!ReferenceEquals(figure, _earnFrom) || !ReferenceEquals(txtEarn.Value, _earnShown))
        {
            txtEarn.Value = GameTexts.PerSecondDisplayForm + figure;
            _earnFrom = figure;
            _earnShown = txtEarn.Value;
        }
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
