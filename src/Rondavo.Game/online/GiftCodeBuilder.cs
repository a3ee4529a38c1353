/*
 * Creates four objects that refer to each other and attaches them to the scene: FetchGifts leads
 * to the Phone, the Phone to the GiftsWindow, that to its GiftSection, and the window back to
 * FetchGifts. BuildPad and BuildWindow make the widgets, store them in these objects and wire the
 * buttons to their methods. FetchGifts.Activate later follows the same chain to subscribe to the
 * section's collect event, so Build completes the links before it attaches anything.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Puts the gift codes into the scene: the dial pad, the gifts window with its gift, and their
/// settings.</summary>
public static class GiftCodeBuilder
{
    /// <summary>How the gifts of each category look; every gift pays its amount in gems whatever its category.</summary>
    public static readonly IReadOnlyList<RewardCategory> Categories =
    [
        new(0, "gem", SocialTexts.GiftGems),
        new(1, "gem", SocialTexts.GiftPrize),
        new(2, "golden_boxes", SocialTexts.GiftPack),
    ];

    /// <summary>The keys of the pad, row by row from the top.</summary>
    private static readonly char[] Keys = ['1', '2', '3', '4', '5', '6', '7', '8', '9', '*', '0', '#'];

    public static void Build(SceneParts parts)
    {
        var scene = parts.Scene;
        var canvas = scene.Canvas;
        // Filled before BuildWindow runs, which passes these categories on to the gift section.
        var fetch = new FetchGifts
        {
            webserviceUrl = scene.Services.Settings.GiftCodeUrl,
            categories = Categories,
            noInternetErrorMessage = SocialTexts.NoInternet,
            serverNotAvailableErrorMessage = SocialTexts.ServerNotAvailable,
            generalErrorMessage = SocialTexts.GeneralError,
        };
        var (phone, pad) = BuildPad(canvas);
        var (window, windowPanel, sectionNode) = BuildWindow(canvas, fetch);
        phone.giftsWindow = window;
        fetch.phone = phone;

        // The pad is attached first, so that the gift codes hide it when they are created.
        parts.Attach(pad, phone);
        parts.Attach(windowPanel, window);
        // The section has a node of its own inside the window's card, so the gift can be hidden
        // while the window stays open.
        parts.Attach(sectionNode, window.giftSection);
        parts.Attach(Widgets.Node(canvas, "FetchGifts", Vector2.Zero), fetch);
    }

    /// <summary>
    /// The phone is returned unattached, with the panel it belongs to; its methods can be wired
    /// already, as the handlers are bound to the object and not run here.
    /// </summary>
    private static (Phone, SceneObject) BuildPad(SceneObject canvas)
    {
        var panel = Widgets.Modal(canvas, "PanelPhone", new Vector2(ScreenLayout.ModalWidth, 820));
        var card = Widgets.Card(panel);
        var phone = new Phone();
        Widgets.Label(card, "Title", new Vector2(0, 365), new Vector2(440, 56), SocialTexts.GiftCodeTitle, 32);
        phone.pasteButton = Widgets.Button(card, "BtnPaste", new Vector2(0, 292), new Vector2(200, 44), SocialTexts.Paste, phone.PasteButton_Click, 24).Owner;
        phone.pasteButton.Hide();

        // The dial's display: a row's panel of about its own size (a bar's picture would blur stretched this tall).
        var screen = Widgets.Node(card, "ScreenText", new Vector2(0, 225), new Vector2(420, 88));
        screen.AddImage("item_back");
        // A press on the screen does nothing by itself; holding it offers the paste button.
        phone.screenTouch = screen.AddButton();
        phone.screenText = Widgets.Label(screen, "TxtScreen", Vector2.Zero, new Vector2(400, 88), "", 40);

        // Three keys to a row, 140 apart across and 90 down: '0' is k = 10, so column 1 and row 3,
        // at x = 0 and y = 125 - 270 = -145.
        for (int k = 0; k < Keys.Length; k++)
        {
            // A copy made inside the loop, so each handler keeps its own key; a lambda reading
            // Keys[k] would look up k after the loop, when it is 12 and past the end.
            char key = Keys[k];
            var position = new Vector2(-140 + 140 * (k % 3), 125 - 90 * (k / 3));
            string name = key switch { '*' => "KeyStar", '#' => "KeyHash", _ => "Key" + key };
            Widgets.Button(card, name, position, new Vector2(124, 76), key.ToString(), () => phone.KeypadButton_Click(key), 36);
        }
        Widgets.Button(card, "BtnBackSpace", new Vector2(-140, -245), new Vector2(124, 70), SocialTexts.BackSpace, phone.BackSpaceButton_Click, 26);
        Widgets.Button(card, "BtnReset", new Vector2(0, -245), new Vector2(124, 70), SocialTexts.Reset, phone.ResetButton_Click, 26);
        Widgets.Button(card, "BtnDial", new Vector2(140, -245), new Vector2(124, 70), SocialTexts.Dial, phone.DialButton_Click, 24)
            .Owner.Image!.Sprite = "button_green";
        Widgets.Button(card, "BtnClose", new Vector2(0, -345), new Vector2(200, 64), GameTexts.Close, phone.CloseButton_Click);

        var sound = Widgets.Node(panel, "DialSound", Vector2.Zero);
        phone.dialButtonSoundEffect = sound.AddAudio();
        phone.dialButtonSoundEffect.Clip = SoundClips.Key;
        phone.dialButtonSoundEffect.Group = MixerGroups.Effects;
        return (phone, panel);
    }

    /// <summary>
    /// Puts four alternative contents into one card: the downloading text, the error, the notice of
    /// no gifts, and the gift. They overlap around the middle, so they are not meant to show
    /// together. The section's node is returned besides the panel because Build gives each its own
    /// behaviour.
    /// </summary>
    private static (GiftsWindow, SceneObject, SceneObject) BuildWindow(SceneObject canvas, FetchGifts fetch)
    {
        var panel = Widgets.Modal(canvas, "PanelGifts", new Vector2(ScreenLayout.ModalWidth, 640));
        var card = Widgets.Card(panel);
        var window = new GiftsWindow { fetchGifts = fetch };
        Widgets.Label(card, "Title", new Vector2(0, 275), new Vector2(440, 56), SocialTexts.GiftCodeTitle, 30);

        window.downloadingIndicator = Widgets.Label(card, "Downloading", new Vector2(0, 40), new Vector2(440, 60), SocialTexts.Downloading, 26).Owner!;

        // The message and the retry button share this node, so they come and go together.
        window.errorSection = Widgets.Node(card, "ErrorSection", new Vector2(0, 40), new Vector2(440, 220));
        window.errorText = Widgets.Label(window.errorSection, "TxtGiftError", new Vector2(0, 40), new Vector2(440, 100), "", 24);
        Widgets.Button(window.errorSection, "BtnRetry", new Vector2(0, -60), new Vector2(200, 64), SocialTexts.Retry, window.RetryButton_Click);

        window.noGiftsNotice = Widgets.Label(card, "NoGifts", new Vector2(0, 40), new Vector2(440, 80), SocialTexts.NoGifts, 26).Owner!;

        var sectionNode = Widgets.Node(card, "GiftSection", new Vector2(0, 30), new Vector2(440, 440));
        var section = new GiftSection { categories = fetch.categories, lineLength = 30 };
        section.frameImage = Widgets.Picture(sectionNode, "FrameImage", new Vector2(0, 40), new Vector2(420, 320), "row_back");
        // The first category's icon is just a starting picture, and reading it needs a non-empty
        // Categories.
        section.itemImage = Widgets.Picture(sectionNode, "ItemImage", new Vector2(0, 140), new Vector2(96, 96), Categories[0].icon);
        section.itemNameText = Widgets.Label(sectionNode, "ItemNameText", new Vector2(0, 60), new Vector2(400, 50), "", 30);
        section.reasonText = Widgets.Label(sectionNode, "ReasonText", new Vector2(0, -35), new Vector2(400, 120), "", 22);
        // The button's top edge is at -138, below the frame, which ends at -120.
        Widgets.Button(sectionNode, "BtnCollectGift", new Vector2(0, -170), new Vector2(220, 64), SocialTexts.Collect, section.CollectButton_Click)
            .Owner.Image!.Sprite = "button_green";
        window.giftSection = section;
        // Each opening shows the part it needs.
        window.errorSection.Hide();
        window.noGiftsNotice.Hide();
        sectionNode.Hide();

        // The window gets the button's scene object, which can be hidden and shown as a whole.
        window.closeButton = Widgets.Button(card, "BtnClose", new Vector2(0, -270), new Vector2(200, 64), GameTexts.Close, window.CloseButton_Click).Owner;
        return (window, panel, sectionNode);
    }
}
