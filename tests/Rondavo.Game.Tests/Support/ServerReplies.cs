using Rondavo.Platform;

namespace Rondavo.Tests.Support;

/// <summary>Replies of a game server to what a test does not look at: a server day long past (no daily gift,
/// so no message) and "not found" for every other request.</summary>
public static class ServerReplies
{
    public const string Base = "http://127.0.0.1:5080";

    public static (int Status, string Body)? Quiet(WebRequest request) =>
        request.Url == Base + "/zentrova/Time.php" ? (200, "1990,01,01,00,00,00") : (404, "");
}
