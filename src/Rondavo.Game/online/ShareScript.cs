using System.Collections;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The share button: a picture of the screen and an invitation text with the store link and the player's own
/// code go to the device's share sheet, so that a friend who installs the game can enter the code.
/// </summary>
public sealed class ShareScript : Behaviour
{
    /// <summary>The picture's file name in the cache folder; each share replaces the last one.</summary>
    public const string FileName = "sharedimg.png";

    public string shareSubject = "";
    public string shareMessage = "";

    /// <summary>The share button.</summary>
    public void OnShareButtonClick()
    {
        var services = Scene.Services;
        shareSubject = SocialTexts.ShareSubject;
        shareMessage = Message(StoreLink(services), services.Prefs.Get(PrefKeys.InviteCode, ""));
        StartSequence(TakeSSAndShare());
    }

    /// <summary>The six lines of the message, joined by line feeds.</summary>
    public static string Message(string storeLink, string inviteCode) => string.Join('\n',
        SocialTexts.ShareLine1,
        " " + storeLink + " ",
        SocialTexts.ShareLine3,
        SocialTexts.ShareLine4,
        SocialTexts.ShareLine5,
        InviteCodeText.Own(inviteCode));

    /// <summary>The page of the store this build is published through (Myket's when both markers are set).</summary>
    public static string StoreLink(GameServices services)
    {
        var settings = services.Settings;
        if (services.PlainPrefs.Get(PrefKeys.MyketActive, 0) == 1)
        {
            return StoreSettings.MyketPage(settings);
        }
        if (services.PlainPrefs.Get(PrefKeys.BazzarActive, 0) == 1)
        {
            return StoreSettings.BazaarPage(settings);
        }
        return StoreSettings.Store(settings) == StoreSettings.Myket ? StoreSettings.MyketPage(settings) : StoreSettings.BazaarPage(settings);
    }

    /// <summary>Waits for the frame to be drawn, writes the screen to the cache folder and opens the share sheet.
    /// Without a picture the text is shared alone.</summary>
    public IEnumerator TakeSSAndShare()
    {
        yield return Wait.EndOfFrame;
        var services = Scene.Services;
        string path = Path.Combine(services.Device.CacheFolder, FileName);
        bool pictured;
        try
        {
            pictured = services.Screen.CapturePng(path);
        }
        catch (Exception e)
        {
            services.Log.Exception(e, "taking the shared picture");
            pictured = false;
        }
        if (!pictured)
        {
            services.Log.Warning("sharing without a picture of the screen");
        }
        services.Share.Share(pictured ? path : "", shareSubject, shareMessage);
    }
}
