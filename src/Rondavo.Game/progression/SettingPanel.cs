using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The settings panel's switches and links: music and sound effects on or off (kept in the plain store,
/// 1 = on), and the game's Instagram page, Telegram channel and support account. The first tap on each of
/// the two game channels pays gems once. It lives on an object that is always active, so the stored sound
/// settings apply as the game starts, not when the panel first opens.
/// </summary>
public sealed class SettingPanel : Behaviour
{
    public const float UnmuteSeconds = 0.2f;
    public const float MuteSeconds = 1f;
    public const double InstagramGems = 6;
    public const double TelegramGems = 4;

    public Controller controller = null!;

    public TextLabel txtBtnMusic = null!;
    public TextLabel txtBtnSfx = null!;
    public Image imgBtnMusic = null!;
    public Image imgBtnSfx = null!;

    /// <summary>Pictures of a switch that is on and off.</summary>
    public string sprGreen = "button_green";
    public string sprRed = "button_red";

    public MixerState muteMusic = null!;
    public MixerState unmuteMusic = null!;
    public MixerState muteSfx = null!;
    public MixerState unmuteSfx = null!;

    private PlainPrefs Plain => Scene.Services.PlainPrefs;

    private PrefStore Prefs => Scene.Services.Prefs;

    protected override void Start()
    {
        Apply(Plain.Get(PrefKeys.MusicMute, 1) == 1, unmuteMusic, muteMusic, txtBtnMusic, imgBtnMusic);
        Apply(Plain.Get(PrefKeys.SfxMute, 1) == 1, unmuteSfx, muteSfx, txtBtnSfx, imgBtnSfx);
    }

    public void ChangeMusic() => Toggle(PrefKeys.MusicMute, unmuteMusic, muteMusic, txtBtnMusic, imgBtnMusic);

    public void ChangeSfx() => Toggle(PrefKeys.SfxMute, unmuteSfx, muteSfx, txtBtnSfx, imgBtnSfx);

    /// <summary>Opens the game's Instagram page; the first tap pays 6 gems, followed or not.</summary>
    public void JoinInsta() => JoinChannel(SocialLinks.Instagram(Scene.Services.Settings), PrefKeys.JoinInsta, InstagramGems, SettingTexts.InstagramReward);

    /// <summary>Opens the game's Telegram channel; the first tap pays 4 gems.</summary>
    public void JoinTelegram() => JoinChannel(SocialLinks.TelegramChannel(Scene.Services.Settings), PrefKeys.JoinTele, TelegramGems, SettingTexts.TelegramReward);

    public void ConnectToSupport() => Scene.Services.Urls.Open(SocialLinks.TelegramSupport(Scene.Services.Settings));

    private void Toggle(PlainIntKey key, MixerState on, MixerState off, TextLabel caption, Image picture)
    {
        bool turnOn = Plain.Get(key, 1) != 1;
        Apply(turnOn, on, off, caption, picture);
        Plain.Set(key, turnOn ? 1 : 0);
    }

    private void Apply(bool isOn, MixerState on, MixerState off, TextLabel caption, Image picture)
    {
        if (isOn)
        {
            on.TransitionTo(UnmuteSeconds);
        }
        else
        {
            off.TransitionTo(MuteSeconds);
        }
        caption.Value = isOn ? SettingTexts.On : SettingTexts.Off;
        picture.Sprite = isOn ? sprGreen : sprRed;
    }

    private void JoinChannel(string link, BoolKey paid, double gems, string message)
    {
        Scene.Services.Urls.Open(link);
        if (Prefs.Get(paid, false))
        {
            return;
        }
        Prefs.Add(PrefKeys.Gem, gems, 5.0);
        controller.SetText();
        controller.ShowMessage(message);
        Prefs.Set(paid, true);
    }
}
