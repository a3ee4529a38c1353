using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>
/// The token exchange: tokens bought with coins at 10000 coins each, less the parked-car exchange boost.
/// The player types an amount (plain, or abbreviated like "1.52 K"), or fills in the most they can afford.
/// </summary>
public sealed class ExchangeToken : Behaviour
{
    public const float BaseRate = 10000f;

    public Controller controller = null!;
    public SceneObject panel = null!;
    public TextInput inputTokenValue = null!;
    public TrimNumberText txtCoinValue = null!;

    /// <summary>Working text that abbreviates the largest affordable amount for the input.</summary>
    public TrimNumberText txtTokenValue = null!;

    public TextLabel txtRate = null!;

    /// <summary>Coins per token.</summary>
    public float rate;

    /// <summary>The coin cost last computed.</summary>
    public double coin;

    /// <summary>The token amount last read from the input, after the cap.</summary>
    public double tokenValue;

    public Button btnExchange = null!;

    /// <summary>Powers of a thousand for the suffixes without their space: "K" 1e3 ... "bh" 1e114.</summary>
    private static readonly Dictionary<string, double> SuffixFactors = BuildFactors();

    private PrefStore Prefs => Scene.Services.Prefs;

    private double WalletCoins => Prefs.Get(PrefKeys.Coin, 5000.0);

    public void OpenPanel()
    {
        panel.Show();
        MinValue();
    }

    public void ClosePanel() => controller.Close(panel);

    /// <summary>The amount of <paramref name="dIn"/> with suffix <paramref name="sIn"/> ("o" or any unknown
    /// suffix: the number itself).</summary>
    public static double Convertor(double dIn, string sIn) =>
        SuffixFactors.TryGetValue(sIn, out double factor) ? dIn * factor : dIn;

    /// <summary>Reads an amount: a number, or a number, one space and a suffix. Negative or non-finite
    /// amounts are not amounts.</summary>
    public static bool TryReadAmount(string text, out double amount)
    {
        amount = 0;
        string[] parts = text.Split(' ');
        double number;
        if (parts.Length == 2)
        {
            if (!NumberText.TryParseDouble(parts[0], out number))
            {
                return false;
            }
            amount = Convertor(number, parts[1]);
        }
        else
        {
            if (!NumberText.TryParseDouble(text, out number))
            {
                return false;
            }
            amount = Convertor(number, "o");
        }
        return double.IsFinite(amount) && amount >= 0;
    }

    /// <summary>Recomputes rate, cost and the exchange button from the input.</summary>
    public void SetTxtTokenValue()
    {
        rate = (1f - Prefs.Get(PrefKeys.ExchangeDeclineTycoon, 0f)) * BaseRate;
        txtRate.Value = "(" + NumberText.General(rate) + ")";
        if (!TryReadAmount(inputTokenValue.Text, out double amount))
        {
            txtCoinValue.Value = "0";
            btnExchange.Interactable = false;
            return;
        }
        double wallet = WalletCoins;
        tokenValue = Cap(amount, wallet);
        coin = Math.Floor(tokenValue * rate);
        txtCoinValue.SetAmount(coin);
        btnExchange.Interactable = coin != 0 && coin <= wallet;
    }

    /// <summary>The plus and minus buttons: step the typed number, never below 1.</summary>
    public void BtnPlus(int i)
    {
        if (NumberText.TryParseDouble(inputTokenValue.Text, out double a) && double.IsFinite(a))
        {
            inputTokenValue.Text = a + i > 1 ? NumberText.General(a + i) : "1";
        }
        else
        {
            inputTokenValue.Text = "1";
        }
        SetTxtTokenValue();
    }

    public void MinValue()
    {
        inputTokenValue.Text = "1";
        SetTxtTokenValue();
    }

    /// <summary>Fills in the largest affordable amount, abbreviated as the wallet shows amounts; the cost is
    /// that of the abbreviated figure.</summary>
    public void MaxValue()
    {
        SetTxtTokenValue();
        double m = Math.Floor(WalletCoins / rate);
        txtTokenValue.Value = NumberText.General(m);
        inputTokenValue.Text = txtTokenValue.Value;
        SetTxtTokenValue();
        if (TryReadAmount(inputTokenValue.Text, out double amount))
        {
            txtCoinValue.SetAmount(amount * rate);
        }
    }

    /// <summary>The exchange button: buys the amount typed, cut to what the wallet affords.</summary>
    public void BtnExchangeToken()
    {
        rate = (1f - Prefs.Get(PrefKeys.ExchangeDeclineTycoon, 0f)) * BaseRate;
        if (!TryReadAmount(inputTokenValue.Text, out double amount))
        {
            return;
        }
        double wallet = WalletCoins;
        tokenValue = Cap(amount, wallet);
        if (tokenValue > 0 && tokenValue * rate <= wallet)
        {
            Prefs.Add(PrefKeys.Token, tokenValue, 0.0);
            Prefs.Set(PrefKeys.Coin, wallet - tokenValue * rate);
        }
        SetTxtTokenValue();
        MinValue();
        controller.SetText();
    }

    private double Cap(double amount, double wallet)
    {
        double most = Math.Floor(wallet / rate);
        return amount > most ? most : amount;
    }

    private static Dictionary<string, double> BuildFactors()
    {
        var factors = new Dictionary<string, double>(StringComparer.Ordinal);
        for (int k = 1; k <= Manager.Suffixes.Count; k++)
        {
            factors[Manager.Suffixes[k - 1].Trim()] = double.Parse("1e" + (3 * k), NumberText.Culture);
        }
        return factors;
    }
}
