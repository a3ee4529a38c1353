using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Progression;
using Rondavo.Road;

namespace Rondavo.Shop;

/// <summary>What the two token-priced ladders share: steps bought strictly in order, each replacing the
/// stored value with its own.</summary>
public abstract class ShopLadder : Behaviour
{
    public RunSlotManager runSlotManager = null!;
    public Controller controller = null!;

    /// <summary>The popup that shows the step just bought.</summary>
    public ToolsGet toolsGet = null!;

    protected abstract IReadOnlyList<ShopItem> Items { get; }

    protected abstract IReadOnlyList<float> Values { get; }

    protected abstract IntKey LevelKey { get; }

    protected abstract FloatKey ValueKey { get; }

    /// <summary>0 for the income ladder, 1 for the discount ladder (the popup's kinds).</summary>
    protected abstract int Kind { get; }

    private PrefStore Prefs => controller.Services.Prefs;

    /// <summary>Steps bought so far.</summary>
    public int Bought => Prefs.Get(LevelKey, 0);

    /// <summary>Bought steps are marked, later ones locked, and only the next one can be bought.</summary>
    public void OpenPanel()
    {
        int n = Bought;
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            bool next = i == n;
            item.btnBuy.Owner.SetActive(next);
            item.imgActive.SetActive(i < n);
            item.imgLock.SetActive(i > n);
        }
    }

    /// <summary>Buys the next step for <paramref name="price"/> tokens; false when the tokens do not reach.</summary>
    protected bool Buy(float price, Action afterRate)
    {
        int n = Bought;
        if (n >= Values.Count)
        {
            return false;
        }
        double tokens = Prefs.Get(PrefKeys.Token, 0.0);
        if (tokens < price)
        {
            controller.ShowError(ShopTexts.NotEnoughTokens);
            return false;
        }
        Prefs.Set(PrefKeys.Token, tokens - price);
        controller.SetText();
        n = Prefs.Add(LevelKey, 1, 0);
        float value = Values[n - 1];
        controller.Services.Log.Info("level off is update : " + NumberText.Int(n) + " off= " + NumberText.General(value));
        Prefs.Set(ValueKey, value);
        runSlotManager.UpdateEarningSpeedText();
        afterRate();
        OpenPanel();
        toolsGet.changeNum(Kind, n - 1);
        return true;
    }
}
