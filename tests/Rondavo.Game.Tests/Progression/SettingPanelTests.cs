/*
 * Checks the settings panel: the music and effects switches, the social links with their one-time
 * gem rewards, and the layout of the controls. A test starts a host from prepared stores, opens
 * the panel through its button, taps as a player would, and then reads the stores, the recorded
 * volume changes and the opened links. Sound choices live in the plain preferences while gems and
 * reward records live in the game's own store, so the two are prepared and checked separately.
 * Restarts show which choices outlast a run.
 */
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;
using Rondavo.Platform.Testing;
using Rondavo.Progression;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Progression;

public class SettingPanelTests
{
    /// <summary>
    /// A null leaves the key out altogether, which is the case of a player who has never touched
    /// the switch. The values have to be in the plain store before the host starts, because the
    /// game applies them during start-up.
    /// </summary>
    private static TestHost StartWithSound(int? music, int? sfx)
    {
        var plain = new StoredPrefs();
        if (music is { } m)
        {
            plain.Int(PrefKeys.MusicMute.Name, m);
        }
        if (sfx is { } s)
        {
            plain.Int(PrefKeys.SfxMute.Name, s);
        }
        return TestHost.Start(new TestHostOptions { PlainPrefs = plain.ToDisk() });
    }

    /// <summary>Opens the settings of a player past the tutorial (its overlay holds the screen before).</summary>
    private static TestHost OpenSettings(TestHost host)
    {
        host.Tap(host.Ui("BtnSetting"));
        return host;
    }

    private static double Gems(TestHost host) => host.Prefs.Get(PrefKeys.Gem, 0.0);

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void TheStoredSoundSettingsApplyAsTheGameStarts(int? music, int? sfx, bool musicOn, bool sfxOn)
    {
        // A missing key counts as on, like a stored 1; only 0 turns a channel off.
        using var host = StartWithSound(music, sfx);
        var panel = host.Controller.settingPanel;

        Assert.Equal(musicOn ? "فعال" : "غیرفعال", panel.txtBtnMusic.Value);
        Assert.Equal(sfxOn ? "فعال" : "غیرفعال", panel.txtBtnSfx.Value);
        Assert.Equal(musicOn ? panel.sprGreen : panel.sprRed, panel.imgBtnMusic.Sprite);
        Assert.Equal(sfxOn ? panel.sprGreen : panel.sprRed, panel.imgBtnSfx.Sprite);
        // On glides in over 0.2 s, off fades out over 1 s.
        Assert.Contains((MixerGroups.Music, musicOn ? 1f : 0f, musicOn ? 0.2f : 1f), host.Audio.VolumeChanges);
        Assert.Contains((MixerGroups.Effects, sfxOn ? 1f : 0f, sfxOn ? 0.2f : 1f), host.Audio.VolumeChanges);
        // The recorded change holds the target and the fade time, while this reads the volume the
        // group has ended up with.
        Assert.Equal(musicOn ? 1f : 0f, host.Audio.GetGroupVolume(MixerGroups.Music));
        Assert.Equal(sfxOn ? 1f : 0f, host.Audio.GetGroupVolume(MixerGroups.Effects));
    }

    [Theory]
    [InlineData("BtnMusic", "MusicMute", MixerGroups.Music, MixerGroups.Effects)]
    [InlineData("BtnSfx", "SfxMute", MixerGroups.Effects, MixerGroups.Music)]
    public void ASwitchTurnsItsOwnChannelOffAndOnAndTheChoiceOutlivesTheRun(string button, string key, string group, string otherGroup)
    {
        // The veteran store is used because the settings button can't be reached while the
        // tutorial holds the screen.
        using var host = OpenSettings(StoredPrefs.Veteran().Start());
        var caption = host.Ui(button).Find("Text")!.Text!;
        // Start-up has already recorded its own volume changes; without clearing them the exact
        // comparison after the first tap would fail.
        host.Audio.VolumeChanges.Clear();

        host.Tap(host.Ui(button));
        Assert.Equal("غیرفعال", caption.Value);
        Assert.Equal("button_red", host.Ui(button).Image!.Sprite);
        // Despite the key's name, 0 means off and 1 means on. The default is the opposite of the
        // expected value, so a key that was never written fails the check.
        Assert.Equal(0, host.PlainPrefs.GetInt(key, 1));
        // The choice belongs to the plain preferences and must not turn up in the game's own
        // store.
        Assert.False(host.Prefs.HasKey(key));
        Assert.Equal([(group, 0f, 1f)], host.Audio.VolumeChanges);

        host.Tap(host.Ui(button));
        Assert.Equal("فعال", caption.Value);
        Assert.Equal("button_green", host.Ui(button).Image!.Sprite);
        Assert.Equal(1, host.PlainPrefs.GetInt(key, 0));
        Assert.Equal((group, 1f, 0.2f), host.Audio.VolumeChanges[^1]);
        Assert.DoesNotContain(host.Audio.VolumeChanges, v => v.Group == otherGroup);

        // The third tap leaves the channel off, the state that differs from the default, so the
        // restart really shows that it was read back.
        host.Tap(host.Ui(button));
        host.Restart();
        Assert.Equal("غیرفعال", host.Ui(button).Find("Text")!.Text!.Value);
        Assert.Equal(0f, host.Audio.GetGroupVolume(group));
        Assert.Equal(1f, host.Audio.GetGroupVolume(otherGroup));
    }

    [Theory]
    [InlineData("BtnInstagram", "instagram://user?username=rondavo.game", 6, "تبریک! 6 الماس اضافه شد", "join_insta")]
    [InlineData("BtnTelegram", "tg://resolve?domain=rondavo_game", 4, "تبریک! 4 الماس اضافه شد", "join_tele")]
    public void TheFirstTapOnAGameChannelPaysOnceAndEveryTapOpensIt(string button, string link, double gems, string message, string key)
    {
        using var host = OpenSettings(StoredPrefs.Veteran().Start());
        var c = host.Controller;

        host.Tap(host.Ui(button));
        Assert.Equal([link], host.Urls.Opened);
        // The veteran starts with 5 gems, so the first tap brings 5 + 6 = 11 for one channel and 5
        // + 4 = 9 for the other.
        Assert.Equal(5 + gems, Gems(host));
        Assert.Equal(NumberText.General(5 + gems), c.txtGem.Value);
        Assert.True(c.panelMessage.ActiveSelf);
        Assert.Equal(message, c.txtPanelMessage.Value);
        // This record is what stops a second payment; the later tap opens the link again but
        // leaves the gems alone.
        Assert.True(host.Prefs.GetBool(key, false));

        // The message panel covers the settings until it is closed.
        Assert.False(host.TryTap(host.Ui(button)));
        host.Tap(c.panelMessage.FindDeep("BtnClose")!);
        host.Tap(host.Ui(button));
        Assert.Equal([link, link], host.Urls.Opened);
        Assert.Equal(5 + gems, Gems(host));
        Assert.False(c.panelMessage.ActiveSelf);
    }

    [Theory]
    [InlineData("join_tele", "BtnTelegram")]
    [InlineData("join_insta", "BtnInstagram")]
    public void ARewardRestoredAsTakenPaysNothing(string key, string button)
    {
        using var host = StoredPrefs.Veteran().Start();
        // A cloud restore writes the record into the store and starts the game again.
        host.Restart(prefs => prefs.SetBool(key, true));
        OpenSettings(host);

        host.Tap(host.Ui(button));
        Assert.Single(host.Urls.Opened);
        Assert.Equal(5, Gems(host));
        Assert.False(host.Controller.panelMessage.ActiveSelf);
    }

    [Fact]
    public void SupportOpensTheSupportAccountAndPaysNothing()
    {
        using var host = OpenSettings(StoredPrefs.Veteran().Start());
        host.Tap(host.Ui("BtnSupport"));
        // A second tap shows that support has no first-time case: both open the same link and
        // neither pays.
        host.Tap(host.Ui("BtnSupport"));
        Assert.Equal(["tg://resolve?domain=rondavo_support", "tg://resolve?domain=rondavo_support"], host.Urls.Opened);
        Assert.Equal(5, Gems(host));
        Assert.False(host.Controller.panelMessage.ActiveSelf);
    }

    [Fact]
    public void TheLinksFollowTheSettingsAndANameCannotChangeTheLink()
    {
        // The names hold characters with a meaning in a link. They are escaped, & as %26, = as %3D
        // and a space as %20, so the whole name stays one value of the query.
        var settings = new GameSettings();
        settings.Values[SocialLinks.InstagramAccountKey] = "taxi_city";
        settings.Values[SocialLinks.TelegramChannelKey] = "news&domain=evil";
        settings.Values[SocialLinks.TelegramSupportKey] = "help desk";
        using var host = OpenSettings(TestHost.Start(new TestHostOptions { Prefs = StoredPrefs.Veteran().ToDisk(), Settings = settings }));

        host.Tap(host.Ui("BtnInstagram"));
        // The first tap on a channel pays and opens the message panel, which has to be closed
        // before the next button can be reached.
        host.Tap(host.Controller.panelMessage.FindDeep("BtnClose")!);
        host.Tap(host.Ui("BtnTelegram"));
        host.Tap(host.Controller.panelMessage.FindDeep("BtnClose")!);
        host.Tap(host.Ui("BtnSupport"));
        Assert.Equal(
            ["instagram://user?username=taxi_city", "tg://resolve?domain=news%26domain%3Devil", "tg://resolve?domain=help%20desk"],
            host.Urls.Opened);
    }

    [Fact]
    public void EveryControlOfThePanelIsTallEnoughAndReachableAndTheNameFieldStillWorks()
    {
        using var host = OpenSettings(StoredPrefs.Veteran().Start());
        var card = host.Ui("PanelSetting").Find("Card")!;
        string[] controls = ["InputFieldName", "BtnMusic", "BtnSfx", "BtnInstagram", "BtnTelegram", "BtnSupport", "BtnClose"];
        foreach (string name in controls)
        {
            var control = card.FindDeep(name)!;
            Assert.True(control.Size.Y >= Widgets.MinControlHeight, name);
            // Reach gives the topmost element at a point. Getting the control itself at its own
            // centre means that nothing lies over it and that a tap there would arrive.
            Assert.Equal(control, host.Scene.Reach(control.Position).Canvas);
        }

        // The field is emptied first so that the stored name can only be what is typed here.
        host.Controller.inputFieldName.Text = "";
        host.Type(card.FindDeep("InputFieldName")!, "مریم");
        // The name is read from the store after the panel has been closed.
        host.Tap(card.FindDeep("BtnClose")!);
        Assert.Equal("مریم", host.Prefs.Get(PrefKeys.Username, ""));
    }
}
