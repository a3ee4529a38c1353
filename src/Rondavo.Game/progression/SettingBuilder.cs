using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>Puts the sound switches and the channel links into the settings panel (the controller builds the
/// panel with its name field), makes the mixer's four states, and adds the notification sent on quitting.</summary>
public static class SettingBuilder
{
    public static void Build(SceneParts parts)
    {
        var scene = parts.Scene;
        var c = parts.Controller;
        var audio = scene.Services.Audio;
        var card = Widgets.Card(scene.Canvas.FindDeep("PanelSetting") ?? throw new InvalidOperationException("The settings panel is built before its switches."));

        var settings = new SettingPanel
        {
            controller = c,
            muteMusic = new MixerState(nameof(SettingPanel.muteMusic), MixerGroups.Music, 0f, audio),
            unmuteMusic = new MixerState(nameof(SettingPanel.unmuteMusic), MixerGroups.Music, 1f, audio),
            muteSfx = new MixerState(nameof(SettingPanel.muteSfx), MixerGroups.Effects, 0f, audio),
            unmuteSfx = new MixerState(nameof(SettingPanel.unmuteSfx), MixerGroups.Effects, 1f, audio),
        };
        var music = Switch(card, "Music", 130, SettingTexts.Music, settings.ChangeMusic);
        settings.txtBtnMusic = music.Owner.Find("Text")!.Text!;
        settings.imgBtnMusic = music.Owner.Image!;
        var sfx = Switch(card, "Sfx", 60, SettingTexts.SoundEffects, settings.ChangeSfx);
        settings.txtBtnSfx = sfx.Owner.Find("Text")!.Text!;
        settings.imgBtnSfx = sfx.Owner.Image!;

        // The installed version, so a player can tell it when asking for help or comparing with a download page.
        Widgets.Label(card, "LblVersion", new Vector2(0, 10), new Vector2(440, 30), SettingTexts.VersionLine(scene.Services.Device.VersionName), 20);

        Link(card, "BtnInstagram", -40, SettingTexts.Instagram, settings.JoinInsta);
        Link(card, "BtnTelegram", -110, SettingTexts.Telegram, settings.JoinTelegram);
        Link(card, "BtnSupport", -180, SettingTexts.Support, settings.ConnectToSupport);

        // Always active, so the stored sound settings apply when the game starts.
        var holder = Widgets.Node(scene.Canvas, "SettingPanel", Vector2.Zero);
        c.settingPanel = parts.Attach(holder, settings);

        parts.Attach(scene.CreateObject("LocalNotification"), new localNotification());
    }

    /// <summary>
    /// The On caption and green picture only hold until SettingPanel.Start applies the stored
    /// value. The returned button lets Build reach its caption and image.
    /// </summary>
    private static Button Switch(SceneObject card, string name, float y, string title, Action onClick)
    {
        Widgets.Label(card, "Lbl" + name, new Vector2(110, y), new Vector2(200, 56), title, 26, TextAlign.Right);
        var button = Widgets.Button(card, "Btn" + name, new Vector2(-110, y), new Vector2(180, 56), SettingTexts.On, onClick, 24);
        button.Owner.Image!.Sprite = "button_green";
        return button;
    }

    private static void Link(SceneObject card, string name, float y, string caption, Action onClick) =>
        Widgets.Button(card, name, new Vector2(0, y), new Vector2(400, 56), caption, onClick, 24);
}
