using Rondavo.Platform;

namespace Rondavo.Content;

/// <summary>
/// The keyboard's table. The letters are the key positions of a US keyboard, so they stay where they are
/// under a Persian layout. Several rows may share one help line: the help panel groups rows with the same
/// text on one line ("F11 / Alt+Enter").
/// </summary>
public static class KeyBindings
{
    public static readonly IReadOnlyList<KeyBinding> Default =
    [
        Press("B", "BottomBar/BtnBuy", KeyTexts.Buy),
        Press("S", "BottomBar/BtnShop", KeyTexts.Shop),
        Press("D", "BtnSpeed", KeyTexts.Boost),
        Press("T", "WalletBar/Tokens/BtnOpenExchange", KeyTexts.Exchange),
        Press("O", "BtnSetting", KeyTexts.Settings),
        Press("1", "FeatureButtons/BtnRank", KeyTexts.Rank),
        Press("2", "FeatureButtons/BtnQuest", KeyTexts.Quest),
        Press("3", "FeatureButtons/BtnWheel", KeyTexts.Wheel),
        Press("4", "FeatureButtons/BtnTimeBoost", KeyTexts.TimeBoost),
        Press("5", "FeatureButtons/BtnBoosters", KeyTexts.Boosters),
        Press("G", "BtnSocial", KeyTexts.Social),
        Row("Escape", KeyAction.ClosePanel, KeyTexts.Close),
        Row("Enter", KeyAction.Confirm, KeyTexts.Confirm),
        Row("Space", KeyAction.PressFocused, KeyTexts.PressFocused),
        Row("Tab", KeyAction.FocusNext, KeyTexts.Focus),
        Row("Shift+Tab", KeyAction.FocusPrevious, KeyTexts.Focus),
        Row("F1", KeyAction.Help, KeyTexts.Help),
        Row("F11", KeyAction.Fullscreen, KeyTexts.Fullscreen),
        Row("Alt+Enter", KeyAction.Fullscreen, KeyTexts.Fullscreen),
    ];

    /// <summary>The button a panel's Enter presses when nothing has the focus. A panel missing here presses its
    /// only button, if it shows just one. Choices that cost gems or undo progress (the cloud restore) are never
    /// a panel's main button: those take a click or the focus.</summary>
    public static readonly IReadOnlyDictionary<string, string> MainButtons = new Dictionary<string, string>
    {
        ["PanelOfflineEarning"] = "BtnCollect",
        ["PanelLevelBonus"] = "BtnClaimBonus",
        ["NewIteamPanel"] = "BtnNewItem",
        ["PanelExchange"] = "BtnExchange",
        ["PanelSendMessage"] = "BtnSend",
        ["PanelPhone"] = "BtnDial",
        ["PanelGifts"] = "BtnCollectGift",
        ["PanelMessageReward"] = "BtnClaim",
        ["PanelMessage"] = "BtnClose",
        ["PanelNoGem"] = "BtnClose",
    };

    /// <summary>Keys of one panel, over the table's while that panel is the topmost: the gift-code dial pad
    /// takes the digits, Shift+8 and Shift+3 (where * and # are) and Backspace.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<KeyBinding>> PanelKeys = new Dictionary<string, IReadOnlyList<KeyBinding>>
    {
        ["PanelPhone"] =
        [
            .. Enumerable.Range(0, 10).Select(d => Press(d.ToString(System.Globalization.CultureInfo.InvariantCulture), "Key" + d, KeyTexts.DialPad)),
            Press("Shift+8", "KeyStar", KeyTexts.DialPad),
            Press("Shift+3", "KeyHash", KeyTexts.DialPad),
            Press("Backspace", "BtnBackSpace", KeyTexts.DialPad),
        ],
    };

    private static KeyBinding Press(string chord, string button, string help) =>
        new(KeyChord.Parse(chord), KeyAction.PressButton, button, help);

    private static KeyBinding Row(string chord, KeyAction action, string help) =>
        new(KeyChord.Parse(chord), action, null, help);
}
