/*
 * Builds the wheel of fortune once, as two branches of the canvas: a holder that carries the
 * script and its sounds, and a modal panel with what the player sees. Build creates the script
 * first, then fills its widget fields as it lays out the card, so button handlers can point at its
 * methods. Only then is it attached to the holder and linked to the controller's video ads,
 * feature button and message panel. The controller must already hold those objects, because Build
 * reads and changes them.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>The wheel of fortune in the scene: its holder, the panel with the wheel, its pointer and prize
/// icons, the free-spin counter and countdown, the two spin buttons; opened by the wheel's feature button.</summary>
public static class WheelBuilder
{
    /// <summary>The prize icons on the wheel, by prize number.</summary>
    public static readonly IReadOnlyList<string> PrizeIcons = ["gem", "earning", "speed", CarSprites.Box(1), "coin"];

    public const float WheelSize = 360f;

    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        var content = parts.Content.Wheel;
        var holder = Widgets.Node(canvas, "WheelFortune", Vector2.Zero);
        var wheel = new WheelFortuneScript
        {
            videoAds = c.videoAds,
            maxRotaiton = content.MaxRotaiton,
            animationCurves = content.AnimationCurves,
            requestTime = GetDateTime.IEGetDateTime,
        };

        var panel = Widgets.Modal(canvas, "PanelWheel", new Vector2(500, 820));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 360), new Vector2(440, 56), LevelTexts.FeatureNames[PlayerLevel.Wheel], 34);

        // The script turns this object, so the icons below are made its children, while the
        // pointer is a child of the card and stays still.
        wheel.goWheel = Widgets.Picture(card, "GoWheel", new Vector2(0, 70), new Vector2(WheelSize, WheelSize), "wheel").Owner;
        for (int k = 0; k < content.Sectors.Count; k++)
        {
            // Sector k lies k sectors clockwise from the top; its icon turns with the wheel.
            float a = k * content.SectorAngle * MathF.PI / 180f;
            // Sine gives x and cosine gives y, so angle 0 is the top and angles grow clockwise.
            // The radius is 360 * 0.31 = 111.6: a sector at 90 degrees puts its icon at about
            // (111.6, 0).
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelSize * 0.31f);
            // Sectors holds prize numbers, which index PrizeIcons; the list must keep the order of
            // the script's prize constants (Gems 0 to Income 4), or the wheel shows one prize and
            // pays another.
            var icon = Widgets.Picture(wheel.goWheel, "Prize" + k, at, new Vector2(48, 48), PrizeIcons[content.Sectors[k]]).Owner;
            icon.Rotation = -k * content.SectorAngle;
        }
        // A hand above the wheel points down at the sector that wins.
        var pointer = Widgets.Picture(card, "Pointer", new Vector2(0, 70 + WheelSize / 2 + 14), new Vector2(48, 48), "hand").Owner;
        // The pointer sits at y = 70 + 180 + 14 = 264, just above the wheel's top edge.
        pointer.Rotation = 180f;

        Widgets.Label(card, "LblFreeSpins", new Vector2(120, -150), new Vector2(220, 34), RewardTexts.FreeSpins, 20);
        wheel.txtNumVideoWheel = Widgets.Label(card, "TxtNumVideoWheel", new Vector2(120, -188), new Vector2(120, 40), "", 30);
        wheel.objTimeVideo = Widgets.Node(card, "ObjTimeVideo", new Vector2(-120, -170), new Vector2(220, 80));
        Widgets.Label(wheel.objTimeVideo, "LblNext", new Vector2(0, 20), new Vector2(220, 34), RewardTexts.NextFreeSpin, 20);
        wheel.txtTimeRemain = Widgets.Label(wheel.objTimeVideo, "TxtTimeRemain", new Vector2(0, -18), new Vector2(160, 40), "", 30);
        // Stays hidden until IETimerVideoWheel runs, which happens only while a free spin is still
        // recovering.
        wheel.objTimeVideo.Hide();

        wheel.btnWheelVideo = Widgets.Button(card, "BtnWheelVideo", new Vector2(115, -270), new Vector2(210, 76), RewardTexts.SpinWithVideo, () => c.videoAds.BtnVideoWheel(), 24);
        wheel.btnWheelVideo.Owner.Image!.Sprite = "button_video";
        // A child of the video button, switched by CheckLblFree according to the stored count of
        // free spins.
        wheel.lblFree = Widgets.Node(wheel.btnWheelVideo.Owner, "LblFree", new Vector2(70, 40), new Vector2(80, 30));
        wheel.lblFree.AddImage("bar_fill");
        Widgets.Label(wheel.lblFree, "Text", Vector2.Zero, wheel.lblFree.Size, RewardTexts.Free, 18);

        wheel.btnWheelGem = Widgets.Button(card, "BtnWheelGem", new Vector2(-115, -270), new Vector2(210, 76), "", wheel.BtnWheelWithGem);
        wheel.btnWheelGem.Owner.Image!.Sprite = "button_gem";
        Widgets.Label(wheel.btnWheelGem.Owner, "Text", new Vector2(30, 0), new Vector2(110, 60), RewardTexts.SpinWithGems, 24);
        // Reads the same constant that BtnWheelWithGem charges, so the price shown and the price
        // paid cannot drift apart.
        Widgets.Label(wheel.btnWheelGem.Owner, "TxtGem", new Vector2(-45, 0), new Vector2(40, 60), NumberText.Int(WheelFortuneScript.GemCost), 26);
        Widgets.Picture(wheel.btnWheelGem.Owner, "IconGem", new Vector2(-78, 0), new Vector2(28, 28), "gem");

        Widgets.Button(card, "BtnClose", new Vector2(0, -365), new Vector2(200, 60), GameTexts.Close, wheel.ClosePanel);
        wheel.panel = panel;

        var sounds = Widgets.Node(holder, "Sounds", Vector2.Zero);
        wheel.audioWheel = Widgets.Node(sounds, "AudioWheel", Vector2.Zero).AddAudio();
        wheel.audioWheel.Clip = SoundClips.Wheel;
        // A spin lasts 3 to 5 seconds, so the clip repeats until SpinTheWheel stops it.
        wheel.audioWheel.Loop = true;
        wheel.audioGift = Widgets.Node(sounds, "AudioGift", Vector2.Zero).AddAudio();
        wheel.audioGift.Clip = SoundClips.Prize;

        // Attached after its widgets are set, since Start writes to the spin counter and the free
        // label.
        parts.Attach(holder, wheel);
        c.videoAds.wheelFortuneScript = wheel;
        c.playerLevel.featureClick[PlayerLevel.Wheel] = wheel.OpenPanel;
        // A prize's gift popup shows when its message is closed.
        c.panelMessage.FindDeep("BtnClose")!.Button!.OnClick += c.myGiftPanel.openPanel;
    }
}
