/*
 * Plays the game through TestHost by key names such as "B" or "Shift+Tab" and checks which panel,
 * button or field reacts. A test builds a store, starts the host on it, brings up a panel by tap
 * or key, then presses keys and reads the scene. host.Key sends one press and returns whether
 * keyboard play used it, so a false result is as much a part of a check as a true one.
 * Panels.Topmost tells which panel is in front, while Scene.FocusOrder and Scene.KeyboardFocus
 * tell where Tab can go and where it stands. Wait lets frames run where an effect takes time, so
 * it has to come before such an effect is read. A few checks need no host and go straight to
 * KeyChord.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Core;

public class KeyboardPlayTests
{
    /// <summary>
    /// Stores helpStep 22, with which the game starts past the tutorial; a host started without it
    /// has the tutorial's overlay over the buttons. The level matters to the feature keys: the test
    /// that needs key 3 to open the wheel asks for 9. The caller owns the host and disposes it.
    /// </summary>
    private static TestHost AfterTutorial(int level = 1) =>
        TestHost.Start(new TestHostOptions { Prefs = new StoredPrefs().Int("helpStep", 22).Int("Level", level).ToDisk() });

    /// <summary>
    /// Counts the positive entries of the lot only. The shop test counts entries other than 0
    /// instead, which lets in negative ones too, so the two counts are not interchangeable.
    /// </summary>
    private static int Cars(TestHost host) => host.Lot().Count(l => l > 0);

    /// <summary>Each main key, with what it opens (or, for B, a car bought).</summary>
    public static TheoryData<string, string?> MainKeys => new()
    {
        { "B", null },
        { "S", "PanelShopCar" },
        { "D", "PanelSpeed" },
        { "T", "PanelExchange" },
        { "O", "PanelSetting" },
        { "G", "PanelSocial" },
        { "1", "PanelRank" },
        { "2", "PanelAchivment" },
        { "3", "PanelWheel" },
    };

    /// <summary>
    /// Runs once for each row of MainKeys and presses the same key three times: behind a message,
    /// behind the key help, and with nothing in front. Only the last press may act, which shows
    /// that the two refusals came from the panels and not from a dead key.
    /// </summary>
    [Theory]
    [MemberData(nameof(MainKeys))]
    public void AMainKeyActsOnTheOpenGameAndNeverBehindAPanel(string key, string? opens)
    {
        using var host = AfterTutorial(level: 9);
        host.Wait(0.5);
        Assert.Null(Panels.Topmost(host.Scene));

        // Behind an open panel the key does nothing: the panel stays and nothing opens or is bought.
        host.Controller.ShowMessage("سلام");
        // Taken once and used again at the end, so B has to add exactly one car over all three
        // presses.
        int cars = Cars(host);
        Assert.False(host.Key(key));
        host.Wait(0.2);
        Assert.Equal(host.Controller.panelMessage, Panels.Topmost(host.Scene));
        Assert.Equal(cars, Cars(host));
        // B opens no panel, so for its row the unchanged car count is the whole check.
        if (opens != null)
        {
            Assert.False(host.Ui(opens).ActiveSelf);
        }

        // Behind the key help as well.
        Assert.True(host.Key("Escape"));
        // F1 works as a switch: this press opens the help and the second one closes it. The check
        // for no topmost panel then makes sure that nothing is in front when the key is tried for
        // real.
        Assert.True(host.Key("F1"));
        Assert.False(host.Key(key));
        Assert.True(host.Key("F1"));
        Assert.Null(Panels.Topmost(host.Scene));

        Assert.True(host.Key(key));
        host.Wait(0.5);
        if (opens == null)
        {
            Assert.Equal(cars + 1, Cars(host));
        }
        else
        {
            Assert.True(host.Ui(opens).ActiveSelf);
            Assert.Equal(host.Ui(opens), Panels.Topmost(host.Scene));
        }
    }

    [Fact]
    public void AFeatureKeyDoesNothingBeforeItsFeatureUnlocks()
    {
        using var host = AfterTutorial(level: 8);
        host.Wait(0.5);
        Assert.True(host.Key("2"));
        Assert.False(host.Key("3"));
        Assert.False(host.Key("5"));
        host.Wait(0.2);
        Assert.False(host.Ui("PanelWheel").ActiveSelf);
    }

    /// <summary>
    /// Stacks the message on top of the settings, so each press shows which of the two it reaches:
    /// Enter takes away the message alone, and Escape then closes the settings.
    /// </summary>
    [Fact]
    public void EscapeClosesOnlyTheTopmostPanelAndEnterPressesItsMainButton()
    {
        using var host = AfterTutorial();
        host.Tap(host.Ui("BtnSetting"));
        host.Controller.ShowMessage("سلام");
        var settings = host.Ui("PanelSetting");

        // The message shows one button, so Enter closes it; the settings panel has no main button.
        Assert.Equal("BtnClose", host.Game.Keyboard.MainButton()?.Owner.Name);
        Assert.True(host.Key("Enter"));
        Assert.False(host.Controller.panelMessage.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        Assert.Null(host.Game.Keyboard.MainButton());
        Assert.False(host.Key("Enter"));

        // Escape presses the close button, so the panel's own closing runs: the typed name is kept.
        string before = host.Controller.inputFieldName.Text;
        // Typing adds to the end of what the field already holds, so the stored name is expected
        // to be the earlier text plus the typed one, whatever the game put there at the start.
        host.Type(host.Controller.inputFieldName.Owner, "راننده");
        Assert.True(host.Key("Escape"));
        host.Wait(0.5);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(before + "راننده", host.Prefs.Get(PrefKeys.Username, ""));
        // With no panel left there is nothing to close, and Escape reports itself unused.
        Assert.False(host.Key("Escape"));
    }

    [Fact]
    public void EnterTakesTheOfflineIncomeAndNeverSpendsGems()
    {
        using var host = AfterTutorial();
        var car = host.PutCar(1, 0);
        // The car drives before the offer is made and goes on driving while the test waits.
        car.StartDrive();
        host.Wait(1);
        double gems = host.Prefs.Get(PrefKeys.Gem, 0.0);
        host.Controller.offEarning.ShowEarning(3600);
        var panel = host.Ui("PanelOfflineEarning");
        Assert.True(panel.ActiveSelf);
        // Read after the panel is up and before Enter, so that the difference covers the
        // collecting and not the second of driving before it.
        double coins = host.Prefs.Get(PrefKeys.Coin, 0.0);
        double offered = host.Controller.offEarning.value;

        Assert.Equal("BtnCollect", host.Game.Keyboard.MainButton()?.Owner.Name);
        Assert.True(host.Key("Enter"));
        host.Wait(1);
        Assert.False(panel.ActiveSelf);
        // A lower bound, since the driving car may bring in more during the wait; 1e-6 leaves room
        // for rounding. The gems have no such source here and must match exactly.
        Assert.True(host.Prefs.Get(PrefKeys.Coin, 0.0) >= coins + offered - 1e-6);
        Assert.Equal(gems, host.Prefs.Get(PrefKeys.Gem, 0.0));
    }

    [Fact]
    public void APanelThatOffersNoWayOutStaysOpen()
    {
        using var host = AfterTutorial();
        var lot = host.Controller.parkingManager;
        // Built by hand and shown from the start, so it is the panel in front. Its button does
        // nothing but hide it, which makes ActiveSelf enough to tell whether Escape pressed that
        // button.
        var forced = Widgets.Modal(host.Scene.Canvas, "Forced", new System.Numerics.Vector2(300, 300), startHidden: false);
        var hiddenClose = Widgets.Button(Widgets.Card(forced), "BtnClose", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 50), "", forced.Hide);
        hiddenClose.Owner.Hide();
        // Freezes the lot, so the test also sees that an Escape which closes nothing does not set
        // the lot free.
        lot.DisableCarInPark();

        Assert.False(host.Key("Escape"));
        Assert.True(forced.ActiveSelf);
        Assert.True(lot.IsFrozen);

        // Once its close button shows (an update that is not forced), Escape presses it.
        hiddenClose.Owner.Show();
        Assert.True(host.Key("Escape"));
        Assert.False(forced.ActiveSelf);
    }

    [Fact]
    public void TypingKeepsItsKeysAndTabOrEscapeLeaveTheField()
    {
        using var host = AfterTutorial();
        host.Tap(host.Ui("BtnSetting"));
        var name = host.Controller.inputFieldName;
        host.Tap(name.Owner);
        Assert.True(name.Focused);

        // Mixes shortcuts that act elsewhere, such as B, S and F1, with Space and Enter, which
        // otherwise press controls. False for each means that keyboard play leaves the key to the
        // focused field; the two panels checked below are those that F1 and S would open.
        foreach (string key in new[] { "B", "S", "1", "Space", "Enter", "F1" })
        {
            Assert.False(host.Key(key));
        }
        Assert.False(host.Ui("PanelKeys").ActiveSelf);
        Assert.False(host.Ui("PanelShopCar").ActiveSelf);

        // Tab goes on to the next control and takes the typing away from the field.
        Assert.True(host.Key("Tab"));
        Assert.False(name.Focused);
        Assert.Equal("BtnMusic", host.Scene.KeyboardFocus?.Name);

        // Shift+Tab comes back into the field, which takes the typing again; Escape leaves it and closes.
        Assert.True(host.Key("Shift+Tab"));
        Assert.True(name.Focused);
        // One Escape does both things: the field loses the typing at once, and the panel is gone
        // after the wait.
        Assert.True(host.Key("Escape"));
        Assert.False(name.Focused);
        host.Wait(0.5);
        Assert.False(host.Ui("PanelSetting").ActiveSelf);
    }

    [Fact]
    public void TabWalksAPanelsControlsInReadingOrderAndSpacePressesTheFocusedOne()
    {
        using var host = AfterTutorial();
        host.Tap(host.Ui("BtnSetting"));
        Assert.Equal(
            ["InputFieldName", "BtnMusic", "BtnSfx", "BtnInstagram", "BtnTelegram", "BtnSupport", "BtnCloudSave", "BtnCloudRecovery", "BtnServer", "BtnClose"],
            host.Scene.FocusOrder().Select(o => o.Name));
        // With nothing focused yet, Shift+Tab starts at the last control. Tab from there wraps
        // round to the first, so these two presses cover both ends of the order.
        Assert.Equal("BtnClose", Walk(host, "Shift+Tab"));
        Assert.Equal("InputFieldName", Walk(host, "Tab"));

        // Two presses on Tab from the field: the music switch, then the effects switch; Space toggles it.
        host.Key("Escape");
        host.Wait(0.5);
        host.Tap(host.Ui("BtnSetting"));
        // The reopened panel starts its order afresh: the three presses reach InputFieldName,
        // BtnMusic and BtnSfx in turn.
        host.Key("Tab");
        host.Key("Tab");
        host.Key("Tab");
        Assert.Equal("BtnSfx", host.Scene.KeyboardFocus?.Name);
        int sfx = host.PlainPrefs.Get(PrefKeys.SfxMute, 1);
        Assert.True(host.Key("Space"));
        // The switch is stored as 0 or 1, so 1 - sfx is the flipped value: 1 becomes 0 and 0
        // becomes 1.
        Assert.Equal(1 - sfx, host.PlainPrefs.Get(PrefKeys.SfxMute, 1));

        // A click ends keyboard navigation.
        host.Tap(host.Ui("BtnMusic"));
        Assert.Null(host.Scene.KeyboardFocus);
        // The settings must be closed first, because T does nothing behind an open panel.
        host.Key("Escape");
        host.Wait(0.5);

        // The exchange panel: the amount row from the right (plus, the field, minus), then the row of the largest
        // and smallest amounts, the exchange, the close button.
        host.Key("T");
        Assert.Equal(
            ["BtnPlus", "InputTokenValue", "BtnMinus", "BtnMax", "BtnMin", "BtnExchange", "BtnClose"],
            host.Scene.FocusOrder().Select(o => o.Name));
        // Only the exchange's own controls: nothing behind the panel takes the focus.
        Assert.All(host.Scene.FocusOrder(), o => Assert.True(IsUnder(o, host.Ui("PanelExchange")), o.Name));
    }

    [Fact]
    public void TabReachesAListsItemsScrolledAwayAndScrollsToThem()
    {
        using var host = TestHost.Start(new TestHostOptions { Prefs = new StoredPrefs().Int("helpStep", 22).Int("unlocked_car", 30).ToDisk() });
        Assert.True(host.Key("S"));
        host.Wait(1.5);
        var order = host.Scene.FocusOrder();
        // The tabs, the list's items in the list's order wherever they are scrolled, then the close button.
        Assert.Equal(["BtnTaxi", "BtnOther"], order.Take(2).Select(o => o.Name));
        Assert.Equal("BtnClose", order[^1].Name);
        // Leaves out the two tabs in front and the close button at the end. What remains are
        // controls inside the items, so the item's name is on the parent.
        var items = order.Skip(2).SkipLast(1).Select(o => o.Parent!.Name).ToList();
        // Sorts by the number after "CarItem"; sorted as text, CarItem10 would come before
        // CarItem2.
        Assert.Equal(items.OrderBy(n => int.Parse(n["CarItem".Length..], System.Globalization.CultureInfo.InvariantCulture)), items);

        var first = order[2];
        Assert.Equal("CarItem0", first.Parent!.Name);
        // Reach tells what a press at a position would hit. That it is not this control yet gives
        // the same check after the three Tabs its meaning: the focus must have brought the item
        // into view.
        Assert.NotEqual(first, host.Scene.Reach(first.Position).Canvas);
        host.Key("Tab");
        host.Key("Tab");
        host.Key("Tab");
        Assert.Equal(first, host.Scene.KeyboardFocus);
        // Scrolled into view: a click there would press it, and so does Space.
        Assert.Equal(first, host.Scene.Reach(first.Position).Canvas);
        double coins = host.Prefs.Get(PrefKeys.Coin, 0.0);
        // Counts taken places whatever the sign of their entry, so the purchase shows in whichever
        // form it lands on the lot.
        int taken = host.Lot().Count(l => l != 0);
        Assert.True(host.Key("Space"));
        host.Wait(1);
        Assert.True(host.Prefs.Get(PrefKeys.Coin, 0.0) < coins);
        Assert.Equal(taken + 1, host.Lot().Count(l => l != 0));
    }

    [Fact]
    public void TheFocusGoesWhenItsControlIsCoveredOrHidden()
    {
        using var host = AfterTutorial();
        host.Key("Tab");
        var focused = host.Scene.KeyboardFocus;
        Assert.NotNull(focused);
        host.Controller.ShowMessage("سلام");
        // No frame runs between the message and this check, so the focus has to be given up by the
        // time it is read.
        Assert.Null(host.Scene.KeyboardFocus);
        // The next Tab starts inside the panel that covers the game.
        Assert.True(host.Key("Tab"));
        Assert.Equal("BtnClose", host.Scene.KeyboardFocus?.Name);
        Assert.True(host.Key("Enter"));
        Assert.False(host.Controller.panelMessage.ActiveSelf);
    }

    [Fact]
    public void DuringTheTutorialTheBuyKeyPressesTheTutorialsOwnButton()
    {
        // Starts without a stored helpStep, so the tutorial runs.
        using var host = TestHost.Start();
        var guide = host.Controller.guideManager!;
        // The two texts first: the overlay covers the real buy button, so B does nothing yet.
        Assert.False(host.Key("B"));
        Assert.True(host.Key("Tab"));
        Assert.Equal(guide.btnStep, host.Scene.KeyboardFocus);
        Assert.True(host.Key("Enter"));
        host.Tap(guide.btnStep2);
        Assert.True(guide.btnBuyCar.ActiveInHierarchy);
        // The step and the car count are read just before B. The step only has to grow, so the
        // test does not fix how many steps a purchase moves on.
        int step = host.Prefs.Get(PrefKeys.HelpStep, 0);
        int cars = Cars(host);
        Assert.True(host.Key("B"));
        host.Wait(0.5);
        Assert.Equal(cars + 1, Cars(host));
        Assert.True(host.Prefs.Get(PrefKeys.HelpStep, 0) > step);
    }

    [Fact]
    public void TheGiftCodePadTakesTheDigitsOverTheFeatureKeys()
    {
        using var host = AfterTutorial(level: 9);
        host.Key("G");
        host.Tap(host.Ui("BtnGiftCode"));
        var pad = host.Ui("PanelPhone");
        Assert.Equal(pad, Panels.Topmost(host.Scene));
        foreach (string key in new[] { "1", "2", "Shift+8", "0", "Shift+3", "9", "Backspace" })
        {
            Assert.True(host.Key(key), key);
        }
        // Shift+8 gives the star and Shift+3 the hash. The presses build 12*0#9, and Backspace
        // takes the 9 away again.
        Assert.Equal("12*0#", pad.FindDeep("TxtScreen")!.Text!.Value);
        // The feature key 1 pressed nothing behind the pad.
        Assert.False(host.Ui("PanelRank").ActiveSelf);
        Assert.True(host.Key("Escape"));
        Assert.False(pad.ActiveSelf);
    }

    [Fact]
    public void TheHelpPanelListsEveryKeyOfTheTable()
    {
        using var host = AfterTutorial();
        Assert.True(host.Key("F1"));
        var help = host.Ui("PanelKeys");
        Assert.Equal(help, Panels.Topmost(host.Scene));
        var shown = Descendants(help).Where(o => o.Name == "Keys").Select(o => o.Text!.Value).ToList();
        foreach (var binding in KeyBindings.Default)
        {
            // One line can hold several chords, as in "F11 / Alt+Enter". Comparing whole pieces
            // keeps the key 1 from being found inside F11.
            Assert.Contains(shown, line => line.Split(" / ").Contains(binding.Chord.ToString()));
        }
        Assert.Contains("Tab / Shift+Tab", shown);
        Assert.Contains("F11 / Alt+Enter", shown);
        // Enter closes the help, as its only button.
        Assert.True(host.Key("Enter"));
        Assert.False(help.ActiveSelf);
    }

    [Theory]
    [InlineData("B", GameKey.B, KeyMods.None)]
    [InlineData("1", GameKey.D1, KeyMods.None)]
    [InlineData("Shift+Tab", GameKey.Tab, KeyMods.Shift)]
    [InlineData("Alt+Enter", GameKey.Enter, KeyMods.Alt)]
    [InlineData("Ctrl+Shift+F11", GameKey.F11, KeyMods.Ctrl | KeyMods.Shift)]
    [InlineData("Esc", GameKey.Escape, KeyMods.None)]
    public void KeysAreWrittenAsThePlayerReadsThem(string text, GameKey key, KeyMods mods)
    {
        var chord = KeyChord.Parse(text);
        Assert.Equal(new KeyChord(key, mods), chord);
        // Compares chords and not texts, because a chord read from "Esc" may be written back under
        // another spelling.
        Assert.Equal(chord, KeyChord.Parse(chord.ToString()));
    }

    /// <summary>
    /// Covers empty text, a modifier without a key, a repeated and an unknown modifier, and words
    /// that name no key. Each must come back as false and not as an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Shift+")]
    [InlineData("Shift+Shift+A")]
    [InlineData("Hyper+A")]
    [InlineData("None")]
    [InlineData("AA")]
    public void NonsenseIsNoKey(string text) => Assert.False(KeyChord.TryParse(text, out _));

    [Fact]
    public void EveryButtonOfTheTableExistsInTheGameScene()
    {
        using var host = AfterTutorial();
        // Only bindings that press a button are taken, since Resolve needs the button's name. The
        // name is given as the assertion's message because the loop stops at the first one that
        // fails.
        foreach (var binding in KeyBindings.Default.Where(b => b.Action == KeyAction.PressButton))
        {
            Assert.True(host.Game.Keyboard.Resolve(binding.Button!) != null, binding.Button);
        }
        foreach (var (panel, button) in KeyBindings.MainButtons)
        {
            Assert.True(host.Ui(panel).FindDeep(button)?.Button != null, $"{panel}/{button}");
        }
    }

    /// <summary>
    /// Presses the key and names what holds the focus. A text field may hold the typing without
    /// being the KeyboardFocus, so the focused input is asked second; null means neither.
    /// </summary>
    private static string? Walk(TestHost host, string key)
    {
        host.Key(key);
        return host.Scene.KeyboardFocus?.Name ?? host.Scene.FocusedInput()?.Owner.Name;
    }

    /// <summary>
    /// Yields each child before that child's own children, at any depth, and leaves out the object
    /// itself.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c))
            {
                yield return d;
            }
        }
    }

    /// <summary>
    /// Climbs from the object through its parents. The object itself is compared first, so a panel
    /// counts as under itself, and passing the root without a match gives false.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject panel)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == panel)
            {
                return true;
            }
        }
        return false;
    }
}
