using System.Collections;
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The level-up bonus panel: the new level, a slider of level milestones and up to four rewards (places,
/// run slots, coins, gems). Up to level 53 the reward comes from the level table; later levels pay the gems
/// stored for them at the level-up. The claim button pays once per shown bonus and closes the panel.
/// </summary>
public sealed class LevelUpBonus : Behaviour
{
    /// <summary>Levels up to this one are paid from the table.</summary>
    public const int LastTableBonusLevel = 53;

    /// <summary>How long the closing animation plays before the panel hides.</summary>
    public const double CloseSeconds = 0.33333334;

    public int newLevel;

    public SceneObject parkItem = null!;
    public TextLabel txtPark = null!;
    public SceneObject lineItem = null!;
    public TextLabel txtLine = null!;
    public SceneObject coinItem = null!;
    public TextLabel txtCoin = null!;
    public SceneObject gemItem = null!;
    public TextLabel txtGem = null!;

    public TextLabel txtLevel = null!;
    public Image imgSlider = null!;
    public TextLabel txtLevelLeft = null!;
    public TextLabel txtLevelCenter = null!;
    public TextLabel txtLevelRight = null!;
    public SceneObject objLevelLeft = null!;

    /// <summary>Formats the coin amount only; it is never shown itself.</summary>
    public readonly TrimNumberText txtCoinConvertor = new();

    public Animator FrameAnimator = null!;
    public PlayerLevel playerLevel = null!;
    public Controller controller = null!;

    /// <summary>The claim button (enabled while the shown bonus is unpaid).</summary>
    public Button btnClaim = null!;

    private bool _unpaid;
    private SequenceHandle? _closing;

    private PrefStore Prefs => Scene.Services.Prefs;

    /// <summary>True between the showing of a bonus and its claim.</summary>
    public bool IsUnpaid => _unpaid;

    /// <summary>Fills the panel for the new level <paramref name="level"/> (the panel is already shown).</summary>
    public void ShowLevelUpBonus(int level)
    {
        _closing?.Stop();
        _closing = null;
        _unpaid = true;
        btnClaim.Interactable = true;
        controller.StartCloudSave(false);

        if (level > LastTableBonusLevel)
        {
            int gems = Prefs.Get(PrefKeys.LevelGem(level), 0);
            Scene.Services.Log.Info("newlevel: " + NumberText.Int(level) + ">>" + NumberText.Int(gems));
            newLevel = level;
            txtGem.Value = "+" + NumberText.Int(gems);
            txtLevel.Value = NumberText.Int(level);
            gemItem.SetActive(gems > 0);
            lineItem.Hide();
            coinItem.Hide();
            parkItem.Hide();
            gemItem.LocalPosition = Vector2.Zero;
            FrameAnimator.Play("G");
            SetSliderLevel();
            return;
        }

        newLevel = level;
        var e = Entry(level);
        if (e == null)
        {
            return;
        }
        var (lines, places) = Payable(e);
        txtCoinConvertor.Value = e.coin;
        txtCoin.Value = "+" + txtCoinConvertor.Value;
        txtGem.Value = "+" + NumberText.Int(e.gem);
        txtLine.Value = "+" + NumberText.Int(lines);
        txtPark.Value = "+" + NumberText.Int(places);
        txtLevel.Value = NumberText.Int(level);

        lineItem.SetActive(lines > 0);
        coinItem.SetActive(e.CoinAmount > 0);
        gemItem.SetActive(e.gem > 0);
        SetSliderLevel();
        parkItem.SetActive(places >= 1);
        LayOutItems();
    }

    /// <summary>The shown items stand left to right as park, coin, gem, line, spaced by their count; the
    /// animator plays the state of that set.</summary>
    private void LayOutItems()
    {
        var order = new[] { parkItem, coinItem, gemItem, lineItem };
        var shown = order.Where(i => i.ActiveSelf).ToArray();
        float[] xs = shown.Length switch
        {
            1 => [0f],
            2 => [-120f, 120f],
            3 => [-230f, 0f, 230f],
            4 => [-270f, -90f, 90f, 270f],
            _ => [],
        };
        for (int i = 0; i < xs.Length; i++)
        {
            shown[i].LocalPosition = new Vector2(xs[i], 0f);
        }
        bool park = parkItem.ActiveSelf, coin = coinItem.ActiveSelf, gem = gemItem.ActiveSelf, line = lineItem.ActiveSelf;
        string? state = (park, coin, gem, line) switch
        {
            (false, true, false, false) => "C",
            (false, true, true, false) => "CG",
            (true, false, false, false) => "P",
            (true, false, false, true) => "PL",
            (true, false, true, true) => "PLG",
            _ => null,
        };
        if (state != null)
        {
            FrameAnimator.Play(state);
        }
    }

    /// <summary>Fills the milestone slider for <see cref="newLevel"/>: three marks three levels apart.</summary>
    public void SetSliderLevel()
    {
        int n = newLevel;
        objLevelLeft.Show();
        if (n <= 5)
        {
            objLevelLeft.Hide();
            txtLevelCenter.Value = Mark(3);
            txtLevelRight.Value = Mark(5);
            imgSlider.FillAmount = n <= 3 ? n / 6f : 0.5f + (n - 3) / 4f;
            return;
        }
        int left = n <= LastTableBonusLevel
            ? 5 + 6 * ((n - 6) / 6)
            : 50 + 3 * ((n - 53) / 3);
        txtLevelLeft.Value = Mark(left);
        txtLevelCenter.Value = Mark(left + 3);
        txtLevelRight.Value = Mark(left + 6);
        imgSlider.FillAmount = (n - left) / 6f;
    }

    private static string Mark(int level) => LevelTexts.LevelPrefix + NumberText.Int(level);

    /// <summary>Pays the reward of <see cref="newLevel"/>: gems only above level 53; otherwise coins and gems,
    /// then the run slots, then the places, each laid out as it comes.</summary>
    public void ClaimClick()
    {
        if (newLevel > LastTableBonusLevel)
        {
            Prefs.Add(PrefKeys.Gem, Prefs.Get(PrefKeys.LevelGem(newLevel), 0), 0);
            controller.SetText();
            return;
        }
        var e = Entry(newLevel);
        if (e == null)
        {
            return;
        }
        double coins = e.CoinAmount;
        Prefs.Add(PrefKeys.Coin, coins, 5000);
        Prefs.Add(PrefKeys.CoinTotal, coins, 0);
        Prefs.Add(PrefKeys.Gem, e.gem, 0);
        controller.SetText();
        var (lines, places) = Payable(e);
        for (int i = 0; i < lines; i++)
        {
            if (!controller.AddRunSlot())
            {
                break;
            }
            Prefs.Add(PrefKeys.NumOfSlot, 1, 2);
        }
        if (lines > 0)
        {
            // The counter beside the lamps counts the new ones at once, not when the next car starts.
            controller.slotManager.UpdateState();
        }
        for (int i = 0; i < places; i++)
        {
            if (!controller.AddParkingPlace())
            {
                break;
            }
            Prefs.Add(PrefKeys.NumOfPlaces, 1, 4);
        }
    }

    /// <summary>The claim button: pays the shown bonus once, then the panel closes.</summary>
    public void OnClaimButton()
    {
        if (!_unpaid)
        {
            return;
        }
        _unpaid = false;
        btnClaim.Interactable = false;
        ClaimClick();
        _closing = StartSequence(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        FrameAnimator.Play("Close");
        yield return Wait.Seconds(CloseSeconds);
        _closing = null;
        GameObject.Hide();
    }

    /// <summary>The run slots and places of an entry that the road and the lot still have room for: the panel
    /// shows these and the claim pays them, so a full road or lot is never promised more.</summary>
    private (int Lines, int Places) Payable(Levels e) =>
        (Math.Clamp(e.linePlus, 0, controller.RunSlotRoom()), Math.Clamp(e.parkingPlus, 0, controller.ParkingPlaceRoom()));

    /// <summary>The table entry that pays the bonus of a new level (the entry of the level before it).</summary>
    private Levels? Entry(int level)
    {
        int k = level - 2;
        if (k < 0 || k >= playerLevel.levelsInfo.Count)
        {
            Scene.Services.Log.Warning($"level bonus: no table entry for level {level}");
            return null;
        }
        return playerLevel.levelsInfo[k];
    }
}
