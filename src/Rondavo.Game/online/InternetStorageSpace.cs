using System.Collections;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The cloud save. It checks once per installation whether the server holds progress for this device and
/// offers to restore it; it uploads the whole progress (<see cref="UserData"/>) once the tutorial is over; it
/// registers a phone number and password for the account (save panel) and brings progress back with them
/// (recovery panel). A restore writes the record into the store and restarts the game, so that every
/// component reads the restored keys afresh. Its requests belong to its own, always shown, object.
/// </summary>
public sealed class InternetStorageSpace : Behaviour
{
    /// <summary>Fewest characters of a phone number (one more than this) and of a password.</summary>
    public const int PhoneMinLength = 11;
    public const int PassMinLength = 4;

    /// <summary>The server's reply to a registration or recovery while it holds back the account's password checks
    /// after many wrong tries.</summary>
    public const string TooManyTriesReply = "5";

    public SceneObject panelAutoRetrive = null!;
    public SceneObject panelSave = null!;
    public SceneObject panelRecovery = null!;
    public SceneObject panelConfirmRecovery = null!;
    public SceneObject panelWait = null!;

    // The save panel.
    public TextInput inputPhonePanelSave = null!;
    public TextInput inputPassPanelSave = null!;
    public Button btnUpdateInfo = null!;
    public Button btnOptionalSave = null!;
    public SceneObject imgErrorPhoneSave = null!;
    public SceneObject imgErrorPassSave = null!;

    // The recovery panel.
    public TextInput inputPhonePanelLoad = null!;
    public TextInput inputPassPanelLoad = null!;
    public SceneObject imgErrorPhoneRecovery = null!;
    public SceneObject imgErrorPassRecovery = null!;

    // What the restore offer and the recovery confirmation show of a record.
    public TextLabel txtLevelPanelAutoRetrive = null!;
    public Image imgLastCarPanelAutoRetrice = null!;
    public TextLabel txtLevelPanelRecovery = null!;
    public Image imgLastCarPanelRecovery = null!;

    public Controller controller = null!;

    /// <summary>What a record may hold to be restored (from the content tables).</summary>
    public CloudBounds bounds = null!;

    /// <summary>The record offered by the account check.</summary>
    public UserData? autoRetrive;

    /// <summary>The record fetched by the recovery form.</summary>
    public UserData? LoadUserData;

    private PrefStore Prefs => Scene.Services.Prefs;

    private PlainPrefs Plain => Scene.Services.PlainPrefs;

    private GameSettings Settings => Scene.Services.Settings;

    public string urlCheckAccount => ServerRequests.Url(Settings, ServerPaths.CheckAccount);

    public string urlSaveData => ServerRequests.Url(Settings, ServerPaths.SetData);

    public string urlUpdateInfo => ServerRequests.Url(Settings, ServerPaths.UpdateInfo);

    public string urlLoadDataRetrive => ServerRequests.Url(Settings, ServerPaths.LoadDataRetrive);

    /// <summary>The message panel shared by the game (the controller's).</summary>
    public SceneObject panelMessage => controller.panelMessage;

    public TextLabel txtPanelMessage => controller.txtPanelMessage;

    /// <summary>The start of the game scene: the device's identifier, the account check once per installation,
    /// and an upload if one is due.</summary>
    protected override void Start()
    {
        if (Prefs.Get(PrefKeys.DeviceUniqueIdentifier, "").Length == 0)
        {
            Prefs.Set(PrefKeys.DeviceUniqueIdentifier, Scene.Services.Device.UniqueIdentifier);
        }
        if (Plain.Get(PrefKeys.IsAccount, -1) == -1)
        {
            StartSequence(IEcheckAccount());
        }
        SaveData(0);
    }

    /// <summary>Uploads the progress when <paramref name="ErrorHandle"/> is 1 (and tells the player if that
    /// fails), or when the tutorial is over and the account was checked or an upload has succeeded before.</summary>
    public void SaveData(int ErrorHandle)
    {
        bool due = Prefs.Get(PrefKeys.HelpStep, 0) > 21
            && (Plain.Get(PrefKeys.IsAccount, -1) != -1 || Plain.Get(PrefKeys.IsFirstSave, 0) == 1);
        if (ErrorHandle == 1 || due)
        {
            StartSequence(IEsaveData(ErrorHandle));
        }
        else
        {
            panelWait.Hide();
        }
    }

    /// <summary>The restore offer's accept button.</summary>
    public void AutoRetrive()
    {
        if (autoRetrive != null)
        {
            RestoreAndRestart(autoRetrive);
        }
    }

    /// <summary>The restore offer's close button: the device keeps its own progress.</summary>
    public void DeclineAutoRetrive() => panelAutoRetrive.Hide();

    /// <summary>Opens the save panel: editable while no account is registered, read-only with the registered
    /// number and (masked) password afterwards.</summary>
    public void BtnSaveSetting()
    {
        imgErrorPhoneSave.Hide();
        imgErrorPassSave.Hide();
        panelSave.SetAsLastSibling();
        panelSave.Show();
        string phone = Prefs.Get(PrefKeys.PhoneNumber, "");
        string pass = Prefs.Get(PrefKeys.Pass, "");
        bool registered = phone.Length > 0 || pass.Length > 0;
        inputPhonePanelSave.ReadOnly = registered;
        inputPassPanelSave.ReadOnly = registered;
        if (registered)
        {
            inputPhonePanelSave.Text = phone;
            inputPassPanelSave.Text = pass;
        }
        btnOptionalSave.Owner.SetActive(registered);
        btnUpdateInfo.Owner.SetActive(!registered);
    }

    public void CloseSavePanel() => panelSave.Hide();

    /// <summary>The register button: a phone number of at least 11 characters and a password of at least 4.</summary>
    public void BtnSaveInPanelSave()
    {
        string phone = inputPhonePanelSave.Text;
        string pass = inputPassPanelSave.Text;
        if (phone.Length < PhoneMinLength)
        {
            inputPhonePanelSave.Focus();
            imgErrorPhoneSave.Show();
            return;
        }
        imgErrorPhoneSave.Hide();
        if (pass.Length < PassMinLength)
        {
            inputPassPanelSave.Focus();
            imgErrorPassSave.Show();
            return;
        }
        imgErrorPassSave.Hide();
        panelSave.Hide();
        ShowWait();
        StartSequence(IEupdateUserInfo(new UpdateUserInfo { phoneNumber = phone, pass = pass, gender = 0, age = 0, province = 0 }));
    }

    /// <summary>Opens the recovery form.</summary>
    public void OpenRecovery()
    {
        imgErrorPhoneRecovery.Hide();
        imgErrorPassRecovery.Hide();
        panelRecovery.SetAsLastSibling();
        panelRecovery.Show();
    }

    public void CloseRecovery() => panelRecovery.Hide();

    /// <summary>The recovery form's button.</summary>
    public void LoadData()
    {
        string phone = inputPhonePanelLoad.Text;
        string pass = inputPassPanelLoad.Text;
        if (phone.Length < PhoneMinLength)
        {
            inputPhonePanelLoad.Focus();
            imgErrorPhoneRecovery.Show();
            return;
        }
        imgErrorPhoneRecovery.Hide();
        if (pass.Length < PassMinLength)
        {
            inputPassPanelLoad.Focus();
            imgErrorPassRecovery.Show();
            return;
        }
        imgErrorPassRecovery.Hide();
        StartSequence(IEInfoRetrive(phone, pass));
    }

    /// <summary>The recovery confirmation's button.</summary>
    public void ConfirmLoad()
    {
        if (LoadUserData != null)
        {
            RestoreAndRestart(LoadUserData);
        }
    }

    public void CancelLoad() => panelConfirmRecovery.Hide();

    /// <summary>Asks whether the server holds progress for this device: "1" after a record offers it for a
    /// restore, "0" means a new player. Anything else leaves the check for the next start.</summary>
    public IEnumerator IEcheckAccount()
    {
        if (!Online)
        {
            yield break;
        }
        var call = ServerRequests.Send(GameObject, urlCheckAccount, new ServerForm
        {
            { "deviceUniqueIdentifier", Prefs.Get(PrefKeys.DeviceUniqueIdentifier, "") },
        });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        string reply = call.Succeeded ? call.Text.Trim() : "";
        char status = reply.Length > 0 ? reply[^1] : '\0';
        UserData? record = null;
        bool readable = status == '1' && UserDataJson.TryRead(reply[..^1], out record);
        string? refusal = readable ? Refused(record!) : null;
        if (readable && refusal == null)
        {
            Plain.Set(PrefKeys.IsAccount, 1);
            OfferRestore(record!);
        }
        else if (status == '0')
        {
            Plain.Set(PrefKeys.IsAccount, 0);
            controller.ShowInvitePanel();
            SaveData(0);
        }
        else
        {
            if (status == '1')
            {
                // Nothing could be offered from it; asking again next time keeps the server's copy safe for a
                // game that can read it.
                Scene.Services.Log.Warning("the account check named a save that " + (refusal == null ? "could not be read" : "cannot be restored: " + refusal));
            }
            if (refusal != null)
            {
                controller.ShowMessage(CloudTexts.ServerError);
            }
            Plain.Set(PrefKeys.IsAccount, -1);
        }
    }

    /// <summary>Uploads a fresh capture of the store.</summary>
    public IEnumerator IEsaveData(int ErrorHandle)
    {
        // This capture belongs to this upload alone; the lot in it is the lot as it stands (a merge in its half
        // second as done, with the XP it already gave).
        controller.SaveGame();
        string gameData = UserDataJson.Write(UserDataPrefs.CaptureStore(Prefs));
        ServerCall? call = null;
        if (Online)
        {
            call = ServerRequests.Send(GameObject, urlSaveData, new ServerForm
            {
                { "phone", Prefs.Get(PrefKeys.PhoneNumber, "") },
                { "pass", Prefs.Get(PrefKeys.Pass, "") },
                { "deviceUniqueIdentifier", Prefs.Get(PrefKeys.DeviceUniqueIdentifier, "") },
                { "gameData", gameData },
            });
            yield return call;
            if (call.Dropped)
            {
                yield break;
            }
        }
        // A save the player asked for tells how it went; the automatic ones stay quiet.
        if (call is not { Succeeded: true })
        {
            if (ErrorHandle == 1)
            {
                controller.ShowMessage(CloudTexts.ServerError);
            }
        }
        else if (call.Text.Trim() != "2")
        {
            Plain.Set(PrefKeys.IsFirstSave, 1);
            if (ErrorHandle == 1)
            {
                btnOptionalSave.Interactable = false;
                if (btnOptionalSave.Owner.Find("Text")?.Text is { } caption)
                {
                    caption.Value = CloudTexts.SavedButton;
                }
                controller.ShowMessage(CloudTexts.Saved);
            }
        }
        else if (ErrorHandle == 1)
        {
            // Not kept: after a registration the read-only form would otherwise look saved.
            controller.ShowMessage(CloudTexts.NotSaved);
        }
        panelWait.Hide();
    }

    /// <summary>Registers the phone number and password for this device's account.</summary>
    public IEnumerator IEupdateUserInfo(UpdateUserInfo updateUserInfo)
    {
        ServerCall? call = null;
        if (Online)
        {
            call = ServerRequests.Send(GameObject, urlUpdateInfo, new ServerForm
            {
                { "phone", updateUserInfo.phoneNumber },
                { "pass", updateUserInfo.pass },
                { "gender", updateUserInfo.gender != 0 ? updateUserInfo.gender : Prefs.Get(PrefKeys.Gender, 0) },
                { "age", updateUserInfo.age != 0 ? updateUserInfo.age : Prefs.Get(PrefKeys.Age, 0) },
                { "province", updateUserInfo.province != 0 ? updateUserInfo.province : Prefs.Get(PrefKeys.Province, 0) },
                { "deviceUniqueIdentifier", Prefs.Get(PrefKeys.DeviceUniqueIdentifier, "") },
            });
            yield return call;
            if (call.Dropped)
            {
                yield break;
            }
        }
        string reply = call is { Succeeded: true } ? call.Text.Trim() : "";
        if (reply is "4" or TooManyTriesReply)
        {
            controller.ShowMessage(reply == "4" ? CloudTexts.PhoneTaken : CloudTexts.TooManyTries);
            panelWait.Hide();
            yield break;
        }
        if (reply is not ("0" or "1"))
        {
            // No connection, or a reply the game does not know: nothing was registered as far as it can tell.
            controller.ShowMessage(CloudTexts.ServerError);
            panelWait.Hide();
            yield break;
        }
        if (!string.IsNullOrEmpty(updateUserInfo.phoneNumber) && !string.IsNullOrEmpty(updateUserInfo.pass))
        {
            Prefs.Set(PrefKeys.PhoneNumber, updateUserInfo.phoneNumber);
            Prefs.Set(PrefKeys.Pass, updateUserInfo.pass);
            BtnSaveSetting();
        }
        if (updateUserInfo.age > 0)
        {
            Prefs.Set(PrefKeys.Age, updateUserInfo.age);
            Prefs.Set(PrefKeys.Gender, updateUserInfo.gender);
            Prefs.Set(PrefKeys.Province, updateUserInfo.province);
        }
        SaveData(1);
    }

    /// <summary>Fetches the account's progress by phone number and password, for the confirmation.</summary>
    public IEnumerator IEInfoRetrive(string phone, string pass)
    {
        ShowWait();
        if (!Online)
        {
            panelWait.Hide();
            controller.ShowMessage(CloudTexts.NoInternet);
            yield break;
        }
        var call = ServerRequests.Send(GameObject, urlLoadDataRetrive, new ServerForm { { "phone", phone }, { "pass", pass } });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        panelWait.Hide();
        if (!call.Succeeded)
        {
            controller.ShowMessage(CloudTexts.ServerError);
            yield break;
        }
        string reply = call.Text.Trim();
        if (reply is "4" or TooManyTriesReply)
        {
            controller.ShowMessage(reply == "4" ? CloudTexts.InvalidAccount : CloudTexts.TooManyTries);
            yield break;
        }
        if (!UserDataJson.TryRead(reply, out var record))
        {
            Scene.Services.Log.Warning("the recovered save could not be read");
            controller.ShowMessage(CloudTexts.ServerError);
            yield break;
        }
        if (Refused(record!) is { } why)
        {
            Scene.Services.Log.Warning("the recovered save cannot be restored: " + why);
            controller.ShowMessage(CloudTexts.ServerError);
            yield break;
        }
        LoadUserData = record;
        txtLevelPanelRecovery.Value = LevelText(record!);
        imgLastCarPanelRecovery.Sprite = CarPicture(record!);
        panelRecovery.Hide();
        panelConfirmRecovery.SetAsLastSibling();
        panelConfirmRecovery.Show();
    }

    /// <summary>The level a record shows: its player level, or 1 when the record holds none.</summary>
    public static string LevelText(UserData record)
    {
        int level = record.GameData?.UserInfoData?.Level ?? 0;
        return level is 0 or -1 ? "1" : NumberText.Int(level);
    }

    /// <summary>The picture of the record's highest car.</summary>
    public string CarPicture(UserData record)
    {
        int unlocked = record.GameData?.CarsData?.unlocked_car ?? 1;
        var pictures = controller.activeCar;
        return pictures[Math.Clamp(unlocked - 1, 0, pictures.Length - 1)];
    }

    private bool Online => Scene.Services.Device.IsNetworkReachable;

    /// <summary>The restore offer waits its turn among the start panels; it sets the tutorial aside itself.</summary>
    private void OfferRestore(UserData record) =>
        controller.startPanels.Offer(panelAutoRetrive, () => ShowRestoreOffer(record), overTutorial: true);

    private void ShowRestoreOffer(UserData record)
    {
        autoRetrive = record;
        txtLevelPanelAutoRetrive.Value = LevelText(record);
        imgLastCarPanelAutoRetrice.Sprite = CarPicture(record);
        // The tutorial stays out of the way of the offer until the next start.
        if (controller.guideManager is { } guide && !guide.GameObject.IsDestroyed)
        {
            guide.GameObject.Hide();
            if (!guide.panelLockGuide.IsDestroyed)
            {
                guide.panelLockGuide.Hide();
            }
        }
        panelAutoRetrive.SetAsLastSibling();
        panelAutoRetrive.Show();
    }

    /// <summary>Why a record must not be restored (a value out of bounds, an unreadable lot), or null.</summary>
    public string? Refused(UserData record) => bounds.Refusal(record, () => Prefs.Get(PrefKeys.NumOfPlaces, 4));

    private void RestoreAndRestart(UserData record)
    {
        ShowWait();
        // Checked again as it is written: nothing of a refused record reaches the store.
        if (Refused(record) is { } why)
        {
            Scene.Services.Log.Warning("a save out of bounds was not restored: " + why);
            panelWait.Hide();
            panelAutoRetrive.Hide();
            panelConfirmRecovery.Hide();
            controller.ShowMessage(CloudTexts.ServerError);
            return;
        }
        UserDataPrefs.SetDataToPlayerPrfs(record, Prefs);
        panelWait.Hide();
        Scene.Services.App.RestartGame();
    }

    private void ShowWait()
    {
        panelWait.SetAsLastSibling();
        panelWait.Show();
    }
}
