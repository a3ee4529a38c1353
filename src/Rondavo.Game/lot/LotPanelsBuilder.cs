/*
 * Builds the boost panel and the new-car panel on the scene's canvas and wires their buttons. Row
 * makes the widgets of one ladder and returns them as a tuple, which BuildTycoonPanel spreads over
 * the ParkingManager fields of that ladder; the new-car panel is run by a MergeCar kept on the
 * controller. Texts and pictures that depend on progress start empty, to be filled by the census
 * and by ShowMergeCar. The census writes to these widgets, so Build must come before it.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Lot;

/// <summary>The lot's panels: the boost panel with its three ladders and the new-car panel.</summary>
internal static class LotPanelsBuilder
{
    public static void Build(SceneParts parts, ParkingManager manager)
    {
        BuildTycoonPanel(parts, manager);
        BuildMergeCarPanel(parts);
    }

    private static void BuildTycoonPanel(SceneParts parts, ParkingManager m)
    {
        var canvas = parts.Scene.Canvas;
        var tycoon = parts.Content.Tycoon;
        m.CarSpeedTycoonBoosts = tycoon.CarSpeedTycoonBoosts;
        m.EarningOfflineTycoonBoosts = tycoon.EarningOfflineTycoonBoosts;
        m.ExchangeDeclineTycoonBoosts = tycoon.ExchangeDeclineTycoonBoosts;

        m.panelTycoon = Widgets.Modal(canvas, "PanelTycoon", new Vector2(ScreenLayout.ModalWidth, 860));
        var card = Widgets.Card(m.panelTycoon);
        Widgets.Label(card, "Title", new Vector2(0, 385), new Vector2(440, 56), LotTexts.TycoonTitle, 34);
        Widgets.Label(card, "Hint", new Vector2(0, 318), new Vector2(440, 34), LotTexts.TycoonHint, 20);

        // Rows are 200 high and 220 apart, which leaves a gap of 20. In the fields filled here,
        // txtCarSpeed is the step title, txtLevelSpeed the progress such as "2/3", and
        // imgPeykanSpeed the arrow.
        var speed = Row(card, "RowSpeed", 200, LotTexts.TycoonSpeed, m.GetGiftCarSpeed);
        (m.btnCarSpeed, m.txtCarSpeed, m.imgCarSpeed, m.txtLevelSpeed, m.txtSpeedOld, m.txtSpeedNew, m.imgPeykanSpeed, m.lblNewSpeed) = speed;
        var offline = Row(card, "RowOffline", -20, LotTexts.TycoonOffline, m.GetGiftOfflineEran);
        (m.btnOfflineEarning, m.txtOfflineEarning, m.imgCarOfflienEarn, m.txtLevelOfflineEarn, m.txtOfflineEarnOld, m.txtOfflineEarnNew, m.imgPeykanOfflineEarn, m.lblNewOffline) = offline;
        // This ladder holds fractions, so 0.1 is written "10%"; the two above hold multipliers,
        // where 1.125 is written "12.5%".
        var exchange = Row(card, "RowExchange", -240, LotTexts.TycoonExchange, m.GetGiftExchangeRateDecline);
        (m.btnExchangeDecline, m.txtExchangeDecline, m.imgCarExchangeDecline, m.txtLevelExchangeDecline, m.txtExchangeDeclineOld, m.txtExchangeDeclineNew, m.imgPeykanExchangeDecline, m.lblNewExchangeDecline) = exchange;

        // The boosters feature button of the player level opens the panel.
        Widgets.Button(card, "BtnClose", new Vector2(0, -385), new Vector2(200, 60), GameTexts.Close, m.ClosePanelTycoon);
    }

    /// <summary>
    /// The order of the tuple must match the three deconstructions above. Four elements are labels
    /// and two are images, so swapping two of one type would still compile and put values in the
    /// wrong widget.
    /// </summary>
    private static (Button, TextLabel, Image, TextLabel, TextLabel, TextLabel, Image, SceneObject) Row(SceneObject card, string name, float y, string caption, Action claim)
    {
        var row = Widgets.Node(card, name, new Vector2(0, y), new Vector2(440, 200));
        row.AddImage("row_back");
        Widgets.Label(row, "Name", new Vector2(0, 75), new Vector2(420, 40), caption, 26);
        var title = Widgets.Label(row, "TxtStep", new Vector2(80, 32), new Vector2(200, 36), "", 24);
        var picture = Widgets.Picture(row, "ImgCar", new Vector2(-150, 5), new Vector2(120, 80), null);
        var progress = Widgets.Label(row, "TxtProgress", new Vector2(-150, -62), new Vector2(120, 36), "", 24);
        var old = Widgets.Label(row, "TxtOld", new Vector2(-5, -8), new Vector2(90, 40), "", 24);
        var arrow = Widgets.Picture(row, "ImgArrow", new Vector2(55, -8), new Vector2(36, 36), "arrow");
        var next = Widgets.Label(row, "TxtNew", new Vector2(125, -8), new Vector2(100, 40), "", 24);
        next.Color = new Color(0.4f, 1f, 0.45f);
        var button = Widgets.Button(row, "BtnClaim", new Vector2(70, -66), new Vector2(200, 52), LotTexts.Claim, claim, 24);
        // Claim checks the step's range but not the number of cars, so this flag carries the
        // three-car rule: RunCensus clears it and Refresh sets it again at a count of 3 or more.
        button.Interactable = false;
        var fresh = Widgets.Node(row, "LblNew", new Vector2(180, -36), new Vector2(70, 30));
        fresh.AddImage("label_new");
        Widgets.Label(fresh, "Text", Vector2.Zero, fresh.Size, LotTexts.New, 18);
        fresh.Hide();
        return (button, title, picture, progress, old, next, arrow, fresh);
    }

    private static void BuildMergeCarPanel(SceneParts parts)
    {
        var c = parts.Controller;
        var panel = Widgets.Modal(parts.Scene.Canvas, "PanelMergeCar", new Vector2(ScreenLayout.ModalWidth, 520));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 200), new Vector2(440, 56), LotTexts.NewCarTitle, 34);
        // The behaviour and its animator sit on the card, but panel is the modal around it, so
        // Close hides the whole panel. imgHidden and imgCenter share one position and size, for
        // the inactive and active pictures of the same next car.
        var merge = new MergeCar
        {
            controller = c,
            panel = panel,
            animator = card.AddAnimator(),
            imgLeft = Widgets.Picture(card, "ImgLeft", new Vector2(-160, 60), new Vector2(120, 80), null),
            imgRight = Widgets.Picture(card, "ImgRight", new Vector2(160, 60), new Vector2(120, 80), null),
            imgHidden = Widgets.Picture(card, "ImgHidden", new Vector2(0, 60), new Vector2(150, 100), null),
            imgCenter = Widgets.Picture(card, "ImgCenter", new Vector2(0, 60), new Vector2(150, 100), null),
            txtName = Widgets.Label(card, "TxtName", new Vector2(0, -60), new Vector2(440, 50), "", 30),
        };
        var sound = Widgets.Node(card, "Sound", Vector2.Zero);
        merge.audioMerge = sound.AddAudio();
        // ShowMergeCar plays this clip 0.83 s after it starts the animation.
        merge.audioMerge.Clip = SoundClips.NewCar;
        merge.audioMerge.Group = MixerGroups.Master;
        Widgets.Button(card, "BtnClose", new Vector2(0, -190), new Vector2(200, 64), LotTexts.Great, merge.Close);
        c.mergeCar = parts.Attach(card, merge);
    }
}
