using System.Collections;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>The version check with its update notice, the store page, and the comment form.</summary>
public sealed partial class CafeIntent
{
    /// <summary>A version check that could not reach the server is made again after this many seconds.</summary>
    public const double RetrySeconds = 5;

    public SceneObject panelUpdate = null!;
    public SceneObject btnClosePanelUpdate = null!;
    public SceneObject panelSendMessage = null!;
    public TextInput inputComment = null!;

    /// <summary>The installed app's version code.</summary>
    public int bundleCodeVersion;

    /// <summary>The newest version code the server announced.</summary>
    public int bundle;

    /// <summary>1: the update is required.</summary>
    public int forceUpdate;

    /// <summary>The page the announcement says the new version is downloaded from; empty: the game's own page.</summary>
    public string downloadPage = "";

    public static string strLinkGetInfo => ServerRequests.Url(ServerPaths.GetInfo);

    public static string strLinkSendComment => ServerRequests.Url(ServerPaths.InsertComment);

    private GameServices Services => Scene.Services;

    protected override void Awake()
    {
        // The build's store decides which store marker is set, at every start.
        bool myket = StoreSettings.Store(Services.Settings) == StoreSettings.Myket;
        Services.PlainPrefs.Set(PrefKeys.BazzarActive, myket ? 0 : 1);
        Services.PlainPrefs.Set(PrefKeys.MyketActive, myket ? 1 : 0);
    }

    /// <summary>The version check, made only once the tutorial is over.</summary>
    protected override void Start()
    {
        bundleCodeVersion = Services.Device.VersionCode;
        if (Services.Prefs.Get(PrefKeys.HelpStep, 0) > 21)
        {
            StartSequence(IEGetApp());
        }
    }

    /// <summary>The update button: the app's page in the store.</summary>
    public void OpenAPP(string PackageName) => StoreIntent.View(Services.Settings, PackageName).Start(Services);

    /// <summary>The store's rating page for <paramref name="PackageName"/>.</summary>
    public void Like(string PackageName) => StoreIntent.Edit(Services.Settings, PackageName).Start(Services);

    /// <summary>The rate button of the feedback offer: the offer closes and the store's rating page opens.</summary>
    public void btnAre()
    {
        Services.PlainPrefs.Set(PrefKeys.Comment, 1);
        CloseComment();
        Like(StoreSettings.AppPackage(Services.Settings));
    }

    /// <summary>The offer's write button, or the comment button of the gifts-and-invitations panel: the comment form, with the lot
    /// frozen while it is open.</summary>
    public void OpenCommentForm()
    {
        panelComment.Hide();
        controller.parkingManager.DisableCarInPark();
        panelSendMessage.SetAsLastSibling();
        panelSendMessage.Show();
    }

    /// <summary>The comment form's close button: the text stays for the next time.</summary>
    public void CloseCommentForm()
    {
        panelSendMessage.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    /// <summary>The update notice's close button (there is none when the update is required).</summary>
    public void CloseUpdate()
    {
        panelUpdate.Hide();
        controller.parkingManager.EnableCarInPark();
    }

    /// <summary>
    /// The update button of the notice: the download page in the browser, the announcement's own or the game's. On a
    /// desktop the new version comes from a web page, never from a phone's store. An update that is not required
    /// closes the notice, so the player plays on while the download runs.
    /// </summary>
    public void UpdateApp()
    {
        string page = downloadPage.Length > 0 ? downloadPage : StoreSettings.ProjectPage(Services.Settings);
        Services.Log.Info($"update: opening {page}");
        if (!Services.Urls.Open(page))
        {
            Services.Log.Warning($"the download page could not be opened: {page}");
        }
        if (forceUpdate != 1)
        {
            CloseUpdate();
        }
    }

    /// <summary>The comment form's send button.</summary>
    public void btnSendComment()
    {
        controller.panelWait.SetAsLastSibling();
        controller.panelWait.Show();
        StartSequence(IESendComment());
    }

    /// <summary>Asks for the newest version until an answer comes; an older installed version opens the update
    /// notice over a frozen lot, closable unless the update is required.</summary>
    public IEnumerator IEGetApp()
    {
        while (true)
        {
            var call = ServerRequests.Post(GameObject, ServerPaths.GetInfo, new ServerForm { { "id", 1 } });
            yield return call;
            if (call.Dropped)
            {
                yield break;
            }
            if (call.Failed)
            {
                yield return Wait.Seconds(RetrySeconds);
                continue;
            }
            if (!TryReadInfo(call.Text, out bundle, out forceUpdate, out downloadPage))
            {
                Services.Log.Warning($"the version reply cannot be read: '{ReplyText.Shorten(call.Text.Trim())}'");
                yield break;
            }
            if (bundleCodeVersion < bundle)
            {
                int force = forceUpdate;
                controller.startPanels.Offer(panelUpdate, () =>
                {
                    panelUpdate.SetAsLastSibling();
                    panelUpdate.Show();
                    controller.parkingManager.DisableCarInPark();
                    btnClosePanelUpdate.SetActive(force != 1);
                });
            }
            yield break;
        }
    }

    /// <summary>Sends the comment as typed; on failure the form stays open with its text.</summary>
    public IEnumerator IESendComment()
    {
        var call = ServerRequests.Post(GameObject, ServerPaths.InsertComment, new ServerForm { { "comment", inputComment.Text } });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        controller.panelWait.Hide();
        if (call.Failed)
        {
            controller.ShowMessage(SocialTexts.CommentFailed + "\n" + SocialTexts.CheckInternet);
            yield break;
        }
        panelSendMessage.Hide();
        controller.parkingManager.EnableCarInPark();
        Services.PlainPrefs.Set(PrefKeys.Comment, 1);
        controller.ShowMessage(SocialTexts.CommentSent);
    }

    /// <summary>
    /// Reads the app info: a JSON array whose first element holds the version code as "version" (0 or more)
    /// and the force flag as "force" (0 or 1), numbers or numbers written as text. False for anything else,
    /// a field given twice included: a reply that cannot be read never locks the game behind an update.
    /// </summary>
    public static bool TryReadInfo(string reply, out int versionCode, out int force) =>
        TryReadInfo(reply, out versionCode, out force, out _);

    /// <summary>
    /// The same, with the download page the announcement may name as "page": a web page (https://, or http:// to this
    /// machine) or empty. Any other page, or one given twice, is left out (the game's own page is opened instead), and
    /// the announcement still stands.
    /// </summary>
    public static bool TryReadInfo(string reply, out int versionCode, out int force, out string page)
    {
        versionCode = 0;
        force = 0;
        page = "";
        if (!ReplyObject.TryParseArray(reply ?? "", 1, complete: true, out var elements) || elements.Count == 0)
        {
            return false;
        }
        var info = elements[0];
        if (!info.TryNamed("version", out string version) || !ReplyObject.TryInt(version, out int code) || code < 0
            || !info.TryNamed("force", out string flag) || !ReplyObject.TryInt(flag, out int forced) || forced is not (0 or 1))
        {
            return false;
        }
        versionCode = code;
        force = forced;
        if (info.TryNamed("page", out string announced) && DownloadLink.IsWebPage(announced.Trim()))
        {
            page = announced.Trim();
        }
        return true;
    }
}
