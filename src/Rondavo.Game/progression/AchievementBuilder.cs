/*
 * Builds the achievements panel once, when the scene is assembled, and supplies the factory that
 * makes its rows. Build lays out the panel, hands its container and CreateRow to an
 * AchivmentManager, then links the quest button and its marker to that manager. At each opening
 * the manager calls CreateRow once per achievement and fills the blank row through Setup, so no
 * row exists until the panel is first opened.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>Puts the achievements into the scene: the panel with its scrolling rows, opened by the quest
/// feature button, which carries the "new" marker.</summary>
public static class AchievementBuilder
{
    public static readonly Vector2 RowSize = new(440, 116);

    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        // The manager lives on this node beside the panel, not inside it, so hiding the panel does
        // not hide the manager's own object.
        var holder = Widgets.Node(canvas, "Achivments", Vector2.Zero);

        var panel = Widgets.Modal(canvas, "PanelAchivment", new Vector2(ScreenLayout.ModalWidth, 860));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 385), new Vector2(440, 56), AchievementTexts.Title, 34);
        Widgets.Label(card, "Hint", new Vector2(0, 318), new Vector2(440, 32), AchievementTexts.Hint, 20);
        // Five rows fill the height exactly: 5 x 116, plus 4 gaps of 8, plus 4 of padding at both
        // ends, makes 620. Change RowSize, spacing or padding together with it.
        var viewport = Widgets.Node(card, "ScrollAchivment", new Vector2(0, -12), new Vector2(RowSize.X + 20, 620));
        var rows = Widgets.Node(viewport, "PanelParentAchivment", Vector2.Zero, new Vector2(RowSize.X, 0));
        rows.AddLayout(spacing: 8).Padding = 4;
        viewport.AddScrollView(rows);

        var manager = new AchivmentManager
        {
            achivments = parts.Content.Achivments,
            rowTemplate = CreateRow,
            panelParentAchivment = rows,
            panel = panel,
            controller = c,
        };
        Widgets.Button(card, "BtnClose", new Vector2(0, -385), new Vector2(200, 60), GameTexts.Close, manager.ClosePanel);

        // The quest button opens the panel; it carries the marker, on its side toward the middle of the screen
        // (the buttons stand at the right edge, past which the marker would be cut).
        var quest = canvas.FindDeep(LevelBuilder.FeatureButtonNames[PlayerLevel.Quest]) ?? canvas;
        var marker = Widgets.Node(quest, "LblNew", new Vector2(-8, 24), new Vector2(52, 24));
        marker.AddImage("label_new");
        Widgets.Label(marker, "Text", Vector2.Zero, marker.Size, AchievementTexts.New, 16);
        marker.Hide();
        manager.lblNew = marker;
        // Assignment replaces whatever handler the quest slot held before.
        c.playerLevel.featureClick[PlayerLevel.Quest] = manager.OpenPanel;

        // Attached last, with every field set, because the manager's Start hides lblNew and reads
        // the achievements.
        c.achivmentManager = parts.Attach(holder, manager);
    }

    /// <summary>The row template: background, title, reward, progress bar, claim button and tick.</summary>
    public static AchivmentRow CreateRow(SceneObject parent)
    {
        var o = Widgets.Node(parent, "Achivment", Vector2.Zero, RowSize);
        var row = new AchivmentRow { imgBack = o.AddImage("row_back") };
        row.txtTitle = Widgets.Label(o, "TxtTitle", new Vector2(45, 30), new Vector2(330, 44), "", 21, TextAlign.Right);

        row.objGemIcon = Widgets.Picture(o, "ObjGemIcon", new Vector2(-185, 30), new Vector2(34, 34), "gem").Owner;
        row.objGemTxt = Widgets.Node(o, "ObjGemTxt", new Vector2(-140, 30), new Vector2(56, 40));
        row.txtGem = row.objGemTxt.AddText("", 24);
        row.txtGem.Bold = true;

        row.objSlider = Widgets.Node(o, "ObjSlider", new Vector2(65, -28), new Vector2(290, 26));
        Widgets.Picture(row.objSlider, "SliderBack", Vector2.Zero, row.objSlider.Size, "bar_back");
        // Setup sets the filled share: a counter of 3 with a target of 12 gives 0.25 and the text
        // "3/12".
        row.imgSlider = Widgets.Picture(row.objSlider, "ImgSlider", Vector2.Zero, row.objSlider.Size, "bar_fill");
        row.imgSlider.FillMethod = FillMethod.Horizontal;
        row.txtSlider = Widgets.Label(row.objSlider, "TxtSlider", Vector2.Zero, row.objSlider.Size, "", 18);

        // Bound to this row's own GetGift, which needs the manager and controller that OpenPanel
        // assigns after this method returns.
        row.btnGet = Widgets.Button(o, "BtnGet", new Vector2(-150, -28), new Vector2(130, 48), AchievementTexts.Claim, row.GetGift, 22);
        row.btnGet.Owner.Image!.Sprite = "button_green";
        row.btnGet.Owner.Hide();
        // Shares the button's side of the row, since ShowClaimed hides the button as it shows the
        // tick.
        row.imgTik = Widgets.Picture(o, "ImgTik", new Vector2(-150, -5), new Vector2(48, 48), "tick").Owner;
        row.imgTik.Hide();

        row.audioSource = o.AddAudio();
        row.audioSource.Clip = SoundClips.Prize;
        row.audioSource.Group = MixerGroups.Master;
        return o.AddBehaviour(row);
    }
}
