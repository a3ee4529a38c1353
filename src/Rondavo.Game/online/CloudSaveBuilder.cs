/*
 * Makes one InternetStorageSpace and fills it step by step: Build passes it to the private
 * builders, which store the panels, labels, inputs and buttons they create in its fields and wire
 * its methods as the button handlers. RecordSummary, YesNo and Field are the shared pieces those
 * builders use. The controller has to be in the object before the panels are built, and the
 * settings panel has to stand in the canvas before Build runs. The finished object is attached to
 * its own node last and handed to the controller.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Puts the cloud save into the scene: the restore offer, the save panel (phone number and masked
/// password), the recovery form and its confirmation, the waiting indicator, and two buttons in the settings
/// panel that open the save panel and the recovery form.</summary>
public static class CloudSaveBuilder
{
    /// <summary>Longest phone number and password the fields take (the server's limits).</summary>
    public const int PhoneMaxLength = 15;
    public const int PassMaxLength = 64;

    /// <summary>
    /// Needs the settings panel in the canvas: AddSettingsButtons throws without it, and by then
    /// the cloud panels are already built while the controller has not yet received the cloud save.
    /// </summary>
    public static void Build(SceneParts parts)
    {
        var c = parts.Controller;
        var canvas = parts.Scene.Canvas;
        // Always shown, so the uploads and their replies never depend on a panel being open.
        var holder = Widgets.Node(canvas, "InternetStorageSpace", Vector2.Zero);
        // The controller is set here and not after the panels, because RecordSummary reads its
        // first car picture while they are built.
        var cloud = new InternetStorageSpace { controller = c, bounds = CloudBounds.From(parts.Content) };

        BuildAutoRetrive(canvas, cloud);
        BuildSavePanel(canvas, cloud);
        BuildRecovery(canvas, cloud);
        BuildConfirmRecovery(canvas, cloud);

        // This card gets a text and no button, so showing and hiding it is left to the code that
        // uses panelWait.
        cloud.panelWait = Widgets.Modal(canvas, "PanelWaitCloud", new Vector2(320, 180));
        Widgets.Label(Widgets.Card(cloud.panelWait), "Text", Vector2.Zero, new Vector2(280, 60), CloudTexts.Wait, 26);

        AddSettingsButtons(canvas, cloud);
        c.internetStorageSpace = parts.Attach(holder, cloud);
    }

    private static void BuildAutoRetrive(SceneObject canvas, InternetStorageSpace cloud)
    {
        cloud.panelAutoRetrive = Widgets.Modal(canvas, "PanelAutoRetrive", new Vector2(ScreenLayout.ModalWidth, 520));
        var card = Widgets.Card(cloud.panelAutoRetrive);
        Widgets.Label(card, "Title", new Vector2(0, 210), new Vector2(440, 56), CloudTexts.AutoRetriveTitle, 30);
        (cloud.txtLevelPanelAutoRetrive, cloud.imgLastCarPanelAutoRetrice) = RecordSummary(card, cloud);
        // Positions are centres measured from the card's middle, upwards positive: the hint covers
        // -71 to -119, between the car picture, which ends at -40, and the buttons, which start at
        // -158.
        Widgets.Label(card, "Hint", new Vector2(0, -95), new Vector2(440, 48), CloudTexts.AutoRetriveHint, 24);
        YesNo(card, -190, cloud.AutoRetrive, cloud.DeclineAutoRetrive);
    }

    private static void BuildSavePanel(SceneObject canvas, InternetStorageSpace cloud)
    {
        cloud.panelSave = Widgets.Modal(canvas, "PanelSave", new Vector2(ScreenLayout.ModalWidth, 640));
        var card = Widgets.Card(cloud.panelSave);
        Widgets.Label(card, "Title", new Vector2(0, 275), new Vector2(440, 56), CloudTexts.SaveTitle, 30);
        // Below the title band.
        Widgets.Label(card, "Hint", new Vector2(0, 188), new Vector2(420, 56), CloudTexts.SaveHint, 20);
        (cloud.inputPhonePanelSave, cloud.imgErrorPhoneSave) = Field(card, "Phone", 95, CloudTexts.Phone, CloudTexts.PhoneError, masked: false);
        (cloud.inputPassPanelSave, cloud.imgErrorPassSave) = Field(card, "Pass", -45, CloudTexts.Password, CloudTexts.PasswordError, masked: true);

        cloud.btnUpdateInfo = Widgets.Button(card, "BtnUpdateInfo", new Vector2(0, -150), new Vector2(240, 64), CloudTexts.Register, cloud.BtnSaveInPanelSave);
        cloud.btnUpdateInfo.Owner.Image!.Sprite = "button_green";
        // Lies exactly where BtnUpdateInfo lies, so the two must not be shown together; this one
        // starts hidden. The lambda is there because SaveData takes an argument and a button
        // handler takes none.
        cloud.btnOptionalSave = Widgets.Button(card, "BtnOptionalSave", new Vector2(0, -150), new Vector2(240, 64), CloudTexts.SaveNow, () => cloud.SaveData(1));
        cloud.btnOptionalSave.Owner.Image!.Sprite = "button_green";
        cloud.btnOptionalSave.Owner.Hide();
        Widgets.Button(card, "BtnClose", new Vector2(0, -250), new Vector2(200, 60), GameTexts.Close, cloud.CloseSavePanel);
    }

    /// <summary>
    /// Has the layout of the save panel but its own inputs and error marks, so what is typed in one
    /// form does not appear in the other.
    /// </summary>
    private static void BuildRecovery(SceneObject canvas, InternetStorageSpace cloud)
    {
        cloud.panelRecovery = Widgets.Modal(canvas, "PanelRecovery", new Vector2(ScreenLayout.ModalWidth, 640));
        var card = Widgets.Card(cloud.panelRecovery);
        Widgets.Label(card, "Title", new Vector2(0, 275), new Vector2(440, 56), CloudTexts.RecoveryTitle, 30);
        Widgets.Label(card, "Hint", new Vector2(0, 188), new Vector2(420, 56), CloudTexts.RecoveryHint, 20);
        (cloud.inputPhonePanelLoad, cloud.imgErrorPhoneRecovery) = Field(card, "Phone", 95, CloudTexts.Phone, CloudTexts.PhoneError, masked: false);
        (cloud.inputPassPanelLoad, cloud.imgErrorPassRecovery) = Field(card, "Pass", -45, CloudTexts.Password, CloudTexts.PasswordError, masked: true);
        var load = Widgets.Button(card, "BtnLoadData", new Vector2(0, -150), new Vector2(240, 64), CloudTexts.Recover, cloud.LoadData);
        load.Owner.Image!.Sprite = "button_green";
        Widgets.Button(card, "BtnClose", new Vector2(0, -250), new Vector2(200, 60), GameTexts.Close, cloud.CloseRecovery);
    }

    private static void BuildConfirmRecovery(SceneObject canvas, InternetStorageSpace cloud)
    {
        cloud.panelConfirmRecovery = Widgets.Modal(canvas, "PanelConfirmRecovery", new Vector2(ScreenLayout.ModalWidth, 520));
        var card = Widgets.Card(cloud.panelConfirmRecovery);
        Widgets.Label(card, "Title", new Vector2(0, 210), new Vector2(440, 56), CloudTexts.ConfirmTitle, 28);
        (cloud.txtLevelPanelRecovery, cloud.imgLastCarPanelRecovery) = RecordSummary(card, cloud);
        YesNo(card, -190, cloud.ConfirmLoad, cloud.CancelLoad);
    }

    /// <summary>What a saved game is shown by: its level and the picture of its best car.</summary>
    private static (TextLabel Level, Image Car) RecordSummary(SceneObject card, InternetStorageSpace cloud)
    {
        // Laid out right to left: the caption covers x 0 to 90 and the number x -70 to 0, to its
        // left.
        Widgets.Label(card, "LblLevel", new Vector2(45, 130), new Vector2(90, 50), CloudTexts.LevelLabel, 26, TextAlign.Right);
        var level = Widgets.Label(card, "TxtLevel", new Vector2(-35, 130), new Vector2(70, 50), "1", 30);
        level.Bold = true;
        // The first car's picture is a starting value, as is the level 1 above; activeCar must
        // hold at least one entry, or the index throws.
        var car = Widgets.Picture(card, "ImgLastCar", new Vector2(0, 20), new Vector2(180, 120), cloud.controller.activeCar[0]);
        return (level, car);
    }

    private static void YesNo(SceneObject card, float y, Action yes, Action no)
    {
        var ok = Widgets.Button(card, "BtnYes", new Vector2(100, y), new Vector2(180, 64), CloudTexts.Yes, yes);
        ok.Owner.Image!.Sprite = "button_green";
        Widgets.Button(card, "BtnNo", new Vector2(-100, y), new Vector2(180, 64), CloudTexts.No, no);
    }

    /// <summary>A labelled input with its error mark (hidden until the check refuses what was typed).</summary>
    private static (TextInput Input, SceneObject Error) Field(SceneObject card, string name, float y, string title, string error, bool masked)
    {
        // Everything hangs on y, the input's centre. For the phone field at 95 the title is
        // centred at 140 and the error mark at 53, reaching down to 39; the password field's
        // title, centred at 0, reaches up to 18, so fields 140 apart do not collide.
        Widgets.Label(card, "Lbl" + name, new Vector2(0, y + 45), new Vector2(400, 36), title, 22, TextAlign.Right);
        var o = Widgets.Node(card, "Input" + name, new Vector2(0, y), new Vector2(400, 56));
        o.AddImage("bar_back");
        var input = o.AddInput();
        input.Masked = masked;
        // The masked flag stands for the kind of field as well: a masked one takes standard text
        // up to 64 characters, an unmasked one takes digits up to 15.
        input.Content = masked ? InputContent.Standard : InputContent.Digits;
        input.CharacterLimit = masked ? PassMaxLength : PhoneMaxLength;
        var mark = Widgets.Node(card, "ImgError" + name, new Vector2(0, y - 42), new Vector2(400, 28));
        Widgets.Picture(mark, "Icon", new Vector2(185, 0), new Vector2(26, 26), "error_mark");
        var text = Widgets.Label(mark, "Text", new Vector2(-10, 0), new Vector2(360, 28), error, 18, TextAlign.Right);
        text.Color = new Color(1f, 0.35f, 0.3f);
        mark.Hide();
        return (input, mark);
    }

    /// <summary>The settings panel gets a row of two buttons above its close button.</summary>
    private static void AddSettingsButtons(SceneObject canvas, InternetStorageSpace cloud)
    {
        var panel = canvas.FindDeep("PanelSetting")
            ?? throw new InvalidOperationException("The cloud save's buttons go into the settings panel, which is built first.");
        var card = Widgets.Card(panel);
        // Taken from the close button's place or, where there is none, from 40 above the card's
        // lower edge; a card 600 high then gives -300 + 40 + 75 = -185.
        float y = (card.Find("BtnClose")?.LocalPosition.Y ?? -card.Size.Y * 0.5f + 40) + 75;
        var save = Widgets.Button(card, "BtnCloudSave", new Vector2(105, y), new Vector2(200, 56), CloudTexts.SettingsSave, cloud.BtnSaveSetting, 22);
        save.Owner.Image!.Sprite = "button_green";
        Widgets.Button(card, "BtnCloudRecovery", new Vector2(-105, y), new Vector2(200, 56), CloudTexts.SettingsRecovery, cloud.OpenRecovery, 22);
    }
}
