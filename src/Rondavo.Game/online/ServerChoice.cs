using System.Collections;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The server field of the settings. A typed address is kept only after the server there has answered the time
/// request with a time; from then on every online feature uses it, the requests already made included. An
/// empty field goes back to the game's own server. A check the player leaves by closing the panel keeps
/// nothing.
/// </summary>
public sealed class ServerChoice : Behaviour
{
    public SceneObject panel = null!;
    public TextInput input = null!;
    public TextLabel txtStatus = null!;
    public TextLabel txtCurrent = null!;
    public Button btnCheck = null!;

    private SequenceHandle? _check;

    private GameServices Services => Scene.Services;

    /// <summary>The field shows the chosen address (empty for the game's own server).</summary>
    public void Open()
    {
        _check?.Stop();
        _check = null;
        input.Text = Services.PlainPrefs.GetString(ServerAddress.Key, "");
        txtStatus.Value = "";
        btnCheck.Interactable = true;
        ShowCurrent();
        panel.SetAsLastSibling();
        panel.Show();
    }

    public void Close()
    {
        _check?.Stop();
        _check = null;
        btnCheck.Interactable = true;
        panel.Hide();
    }

    /// <summary>The check button: the typed address is checked, then kept.</summary>
    public void Check()
    {
        string typed = input.Text.Trim();
        if (typed.Length == 0)
        {
            Keep("", Services.Settings.DefaultServerBaseUrl);
            txtStatus.Value = ServerTexts.BackToOwn;
            return;
        }
        var problem = ServerAddress.Check(typed, out string? url);
        if (problem != AddressProblem.None || url == null)
        {
            txtStatus.Value = problem == AddressProblem.NeedsHttps ? ServerTexts.NeedsHttps : ServerTexts.Invalid;
            return;
        }
        _check?.Stop();
        btnCheck.Interactable = false;
        txtStatus.Value = ServerTexts.Checking;
        _check = panel.StartSequence(Checking(url));
    }

    private IEnumerator Checking(string url)
    {
        // Nothing but a GET of the time: no name, no password goes to an address before it has answered.
        var call = ServerRequests.Send(panel, url + ServerPaths.Time, null);
        yield return call;
        _check = null;
        btnCheck.Interactable = true;
        if (call.Dropped)
        {
            yield break;
        }
        if (call.Succeeded && GetDateTime.TryParse(call.Text, out _))
        {
            Keep(url, url);
            input.Text = url;
            txtStatus.Value = ServerTexts.Done;
            Services.Log.Info($"game server: {url} (chosen in the settings)");
        }
        else
        {
            txtStatus.Value = ServerTexts.Failed;
            Services.Log.Warning($"the game server at {url} did not answer as one ({(call.Failed ? call.Error : "reply '" + ReplyText.Shorten(call.Text) + "'")}); the address was not kept");
        }
    }

    private void Keep(string stored, string url)
    {
        Services.PlainPrefs.SetString(ServerAddress.Key, stored);
        Services.Settings.UseServer(url);
        if (FetchGifts.Instance is { } gifts)
        {
            gifts.webserviceUrl = Services.Settings.GiftCodeUrl;
        }
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        var settings = Services.Settings;
        bool isDefault = Services.PlainPrefs.GetString(ServerAddress.Key, "").Length == 0;
        // The address is a left-to-right run inside the Persian line.
        txtCurrent.Value = ServerTexts.CurrentPrefix + "\u200E" + settings.ServerBaseUrl + "\u200F" + (isDefault ? ServerTexts.DefaultMark : "");
    }
}
