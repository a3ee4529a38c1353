using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The game's social channels: names are settings (<see cref="GameSettings.Values"/>), opened as the apps'
/// deep links. A machine without the app opens the link's web form (the platform's launcher decides).
/// </summary>
public static class SocialLinks
{
    public const string InstagramAccountKey = "InstagramAccount";
    public const string TelegramChannelKey = "TelegramChannel";
    public const string TelegramSupportKey = "TelegramSupport";

    public const string DefaultInstagramAccount = "rondavo.game";
    public const string DefaultTelegramChannel = "rondavo_game";
    public const string DefaultTelegramSupport = "rondavo_support";

    public static string Instagram(GameSettings settings) =>
        "instagram://user?username=" + Uri.EscapeDataString(settings.Get(InstagramAccountKey, DefaultInstagramAccount));

    public static string TelegramChannel(GameSettings settings) =>
        "tg://resolve?domain=" + Uri.EscapeDataString(settings.Get(TelegramChannelKey, DefaultTelegramChannel));

    public static string TelegramSupport(GameSettings settings) =>
        "tg://resolve?domain=" + Uri.EscapeDataString(settings.Get(TelegramSupportKey, DefaultTelegramSupport));
}
