using System.Globalization;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Players.Simulated;

/// <summary>Spending: cars with the buy button and in the shop, tokens for the shop's upgrades, gems for packs.</summary>
public sealed partial class SimulatedPlayer
{
    /// <summary>Seconds between two looks at the upgrades and at the packs.</summary>
    private const double UpgradeLookSeconds = 30;
    private const double PackLookSeconds = 60;

    private double Coins => Prefs.Get(PrefKeys.Coin, 0.0);

    private double Gems => Prefs.Get(PrefKeys.Gem, 0.0);

    private double Tokens => Prefs.Get(PrefKeys.Token, 0.0);

    /// <summary>Coins the road pays per second with the income upgrade (boosts aside).</summary>
    private double PayPerSecond => C.slotManager.EarningPerSec * Prefs.Get(PrefKeys.IncomeLine, 1f);

    /// <summary>The highest car index the shop sells for coins (the one above it may be offered for a video only).</summary>
    private int TopCoinIndex()
    {
        int L = C.lastSalableLevel[UnlockedCar - 1];
        int top = L - Controller.SalableGap(L) - 1;
        if (L > 3 && Prefs.Get(PrefKeys.MergeCarForVideo, 1) >= 10)
        {
            top--;
        }
        return Math.Max(0, top);
    }

    private int ButtonCarIndex => Math.Clamp(Prefs.Get(PrefKeys.CurrCarIndex, 0), 0, CarTables.Count - 1);

    // Cars.

    /// <summary>With a free place: the car the shop or the buy button sells cheapest for what it is worth (a car
    /// of level n is worth two of level n − 1), or a car a boost ladder asks for.</summary>
    private bool BuyCar()
    {
        if (!_profile.BuysCars || EmptyPlaces() == 0)
        {
            return false;
        }
        int index = ChooseCar();
        if (index < 0)
        {
            return false;
        }
        if (index == ButtonCarIndex)
        {
            return Did("bought with the buy button", _sim.Act(Flow.Cars, () => Hand.Tap(Host.Ui("BtnBuy"))));
        }
        return ShopVisit(() =>
        {
            var item = C.shopPanel.carItems[index].btnBuyCoin.Owner;
            return Did("bought in the shop", PlayerHand.Usable(item) && _sim.Act(Flow.Cars, () => Hand.TapInList(item)));
        });
    }

    private int ChooseCar()
    {
        double coins = Coins;
        int top = TopCoinIndex();
        int held = HeldLevel();
        if (held > 0 && CountOf(held) < 3 && held - 1 <= top && C.CoinPrice(held - 1) <= coins)
        {
            return held - 1;
        }
        int best = -1;
        double bestCost = double.PositiveInfinity;
        for (int i = Math.Min(ButtonCarIndex, top); i <= top; i++)
        {
            double price = C.CoinPrice(i);
            double perUnit = price / Math.Pow(2, i);
            if (price <= coins && perUnit < bestCost)
            {
                best = i;
                bestCost = perUnit;
            }
        }
        return best;
    }

    /// <summary>Opens the car shop, does <paramref name="inside"/> (answering an upgrade offer it brings), closes it.</summary>
    private bool ShopVisit(Func<bool> inside, bool upgradesTab = false)
    {
        var shop = C.shopPanel;
        if (!Hand.Tap(Host.Ui("BtnShop")))
        {
            return false;
        }
        Pause();
        if (upgradesTab && BringToFront(shop.panelShopCar))
        {
            Hand.Tap(shop.btnOther.Owner);
            Pause();
        }
        bool done = BringToFront(shop.panelShopCar) && inside();
        Pause();
        if (BringToFront(shop.panelShopCar))
        {
            Hand.Tap(shop.panelShopCar, "BtnClose");
        }
        return done;
    }

    // Upgrades.

    /// <summary>The next step of the income or the discount ladder, when it pays for itself soon enough: tokens
    /// are bought on the exchange, then the step in the shop.</summary>
    private bool BuyUpgrade()
    {
        if (!_profile.BuysUpgrades || Now < _nextUpgradeLook)
        {
            return false;
        }
        _nextUpgradeLook = Now + UpgradeLookSeconds;
        var shop = Host.Game.Content.Shop;
        double rate = (1f - Prefs.Get(PrefKeys.ExchangeDeclineTycoon, 0f)) * Road.ExchangeToken.BaseRate;
        double pay = PayPerSecond;
        if (!(pay > 0))
        {
            return false;
        }
        (bool Income, int Step, double Price, double Gain)? choice = null;
        int ni = Prefs.Get(PrefKeys.UpIncomeLevel, 0);
        if (ni < shop.upIncome.Length)
        {
            double gain = shop.upIncome[ni] / Prefs.Get(PrefKeys.IncomeLine, 1f) - 1;
            choice = (true, ni, shop.upIncomePrice[ni], gain);
        }
        int nd = Prefs.Get(PrefKeys.OffShopCarLevel, 0);
        if (_profile.BuysCars && nd < shop.offShopCar.Length)
        {
            // What the discount saves on the cars bought with the income.
            double gain = (1 - Prefs.Get(PrefKeys.OffCar, 0f)) / (1 - shop.offShopCar[nd]) - 1;
            double price = shop.offShopCarPrice[nd];
            if (choice is not { } c || gain / price > c.Gain / c.Price)
            {
                choice = (false, nd, price, gain);
            }
        }
        if (choice is not { } pick)
        {
            return false;
        }
        double need = Math.Max(0, Math.Ceiling(pick.Price - Tokens));
        double cost = need * rate;
        if (cost > Coins * 0.8 || cost > pick.Gain * pay * _profile.UpgradePaybackSeconds)
        {
            return false;
        }
        if (need > 0 && !BuyTokens(need))
        {
            return false;
        }
        if (Tokens < pick.Price)
        {
            return false;
        }
        return ShopVisit(() =>
        {
            var items = pick.Income ? C.shopPanel.shopItemEarn.itemsEarn : C.shopPanel.shopItemOff.itemsOff;
            var button = items[pick.Step].btnBuy.Owner;
            bool bought = Did(pick.Income ? "income step bought" : "discount step bought", PlayerHand.Usable(button) && _sim.Act(Flow.Tokens, () => Hand.TapInList(button)));
            if (bought)
            {
                _sim.Log.Upgraded(pick.Income ? "income step" : "discount step");
            }
            return bought;
        }, upgradesTab: true);
    }

    /// <summary>Buys <paramref name="tokens"/> on the exchange panel: types the amount, exchanges, closes.</summary>
    private bool BuyTokens(double tokens)
    {
        var exchange = C.exchangeToken;
        if (!Hand.Tap(Host.Ui("BtnOpenExchange")))
        {
            return false;
        }
        Pause();
        bool typed = BringToFront(exchange.panel) && Hand.Type(exchange.inputTokenValue, AmountText(tokens));
        Pause();
        bool done = Did("tokens exchanged", typed && BringToFront(exchange.panel) && PlayerHand.Usable(exchange.btnExchange.Owner) && _sim.Act(Flow.Tokens, () => Hand.Tap(exchange.btnExchange.Owner)));
        Pause();
        if (BringToFront(exchange.panel))
        {
            Hand.Tap(exchange.panel, "BtnClose");
        }
        _sim.Wait(0.4);
        return done;
    }

    /// <summary>An amount as the player types it into the exchange: the whole number while it fits the field,
    /// otherwise a number with at most two decimals (rounded up) and a suffix of the abbreviation table from
    /// " aa" on (the field takes digits, a point, a space and small letters).</summary>
    public static string AmountText(double amount)
    {
        if (amount < PlainAmountLimit)
        {
            return Math.Ceiling(amount).ToString("0", CultureInfo.InvariantCulture);
        }
        int k = Math.Min(Manager.Suffixes.Count, (int)Math.Floor(Math.Log10(amount) / 3 + 1e-9));
        double unit = Math.Pow(10, 3 * k);
        double mantissa = Math.Ceiling(amount / unit * 100 - 1e-6) / 100;
        return mantissa.ToString("0.##", CultureInfo.InvariantCulture) + " " + Manager.Suffixes[k - 1].Trim();
    }

    /// <summary>Up to this many tokens the amount is typed as plain digits (16 of them fit the field).</summary>
    private const double PlainAmountLimit = 1e15;

    // Packs.

    /// <summary>Gems beyond what the player keeps for tripling offline earnings are saved for the pack that pays
    /// the most hours per gem (the largest), and spent on it once they reach it.</summary>
    private bool BuyPack()
    {
        if (!_profile.SpendsGems || Now < _nextPackLook || !(C.slotManager.EarningPerSec > 0))
        {
            return false;
        }
        _nextPackLook = Now + PackLookSeconds;
        var packs = Host.Game.Content.Shop.packGems;
        int[] hours = [4, 24, 96];
        int best = 0;
        for (int i = 1; i < packs.Length; i++)
        {
            if (hours[i] / (double)packs[i] > hours[best] / (double)packs[best])
            {
                best = i;
            }
        }
        if (Gems - _profile.GemReserve < packs[best])
        {
            return false;
        }
        return ShopVisit(() =>
        {
            var button = Host.Ui("Pack" + hours[best]).FindDeep("BtnPack");
            bool bought = Did("pack bought", button != null && _sim.Act(Flow.Packs, () => Hand.TapInList(button)));
            if (bought)
            {
                _sim.Log.Upgraded(hours[best] + " h pack");
            }
            return bought;
        }, upgradesTab: true);
    }
}
