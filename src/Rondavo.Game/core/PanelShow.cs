using Rondavo.Progression;

namespace Rondavo.Core;

/// <summary>
/// Opens a panel by its name the way the game itself opens it, so that it shows filled (the shop with its
/// cars, the wheel with its spins, the offline offer with an amount): the window's option to look at a panel.
/// Its buttons then work as in the game.
/// </summary>
public static class PanelShow
{
    /// <summary>The panels that open through the game's own operations.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "PanelShopCar", "PanelSetting", "PanelSpeed", "PanelExchange", "PanelSocial", "PanelWheel", "PanelRank",
        "PanelAchivment", "PanelTycoon", "PanelLevelBonus", "PanelMergeCar", "PanelOfflineEarning", "PanelInvite",
        "PanelInviteReward", "PanelPhone", "PanelSendMessage", "PanelComment", "PanelSave", "PanelRecovery", "PanelNoGem",
        "NewIteamPanel", "PanelMessage",
    ];

    /// <summary>Opens <paramref name="name"/>. False when the game has no operation for it (the caller may
    /// then show the object as it stands) or the operation showed nothing; <paramref name="why"/> says why.</summary>
    public static bool Open(Controller c, string name, out string why)
    {
        why = "";
        switch (name)
        {
            case "PanelShopCar": c.shopPanel.Show(); break;
            case "PanelSetting": c.Scene.Canvas.FindDeep("BtnSetting")?.Button?.Click(); break;
            case "PanelSpeed": c.speedPanel.OpenPanel(); break;
            case "PanelExchange": c.exchangeToken.OpenPanel(); break;
            case "PanelSocial": c.Scene.Canvas.FindDeep("BtnSocial")?.Button?.Click(); break;
            case "PanelWheel": c.playerLevel.featureClick[PlayerLevel.Wheel]?.Invoke(); break;
            case "PanelRank": c.playerLevel.featureClick[PlayerLevel.Rank]?.Invoke(); break;
            case "PanelAchivment": c.playerLevel.featureClick[PlayerLevel.Quest]?.Invoke(); break;
            case "PanelTycoon": c.parkingManager.OpenPanelTycoon(); break;
            case "PanelLevelBonus":
                // The bonus of the level the player has reached (level 1 has none).
                c.ShowLevelBonus(Math.Max(2, c.Scene.Services.Prefs.Get(PrefKeys.Level, 1)));
                break;
            case "PanelMergeCar": c.ShowMergeNewCar(Math.Clamp(c.Scene.Services.Prefs.Get(PrefKeys.UnlockedCar, 1) - 2, 0, c.carTemplates.Count - 2)); break;
            case "PanelOfflineEarning":
                c.offEarning.txtCoin = c.txtCoin;
                c.offEarning.ShowEarning(3600);
                why = "an hour's offer needs the tutorial finished and cars on the road (--demo)";
                break;
            case "PanelInvite": c.invitedScript.ShowInvitePanel(); break;
            case "PanelInviteReward": c.invitedScript.OpenInviteRewards(); break;
            case "PanelPhone": c.OpenPanelPhone(); break;
            case "PanelSendMessage": c.cafeIntent.OpenCommentForm(); break;
            case "PanelComment": c.cafeIntent.ShowComment(); break;
            case "PanelSave": c.internetStorageSpace.BtnSaveSetting(); break;
            case "PanelRecovery": c.internetStorageSpace.OpenRecovery(); break;
            case "PanelNoGem": c.ShowNoGem(); break;
            // The unlock of the feature of the player's level (the rank's below level 7).
            case "NewIteamPanel": c.playerLevel.CheckLevel(Math.Clamp(c.Scene.Services.Prefs.Get(PrefKeys.Level, 1), PlayerLevel.FirstFeatureLevel, PlayerLevel.FirstFeatureLevel + PlayerLevel.FeatureCount - 1), true); break;
            // The shared message panel, with the daily gift's message.
            case "PanelMessage": c.ShowMessage(Content.OnlineTexts.DailyGift); break;
            default:
                why = "the game has no operation that opens it";
                return false;
        }
        // Sequences started by the opening (the level bonus) run in the next frame; the caller looks then.
        return true;
    }
}
