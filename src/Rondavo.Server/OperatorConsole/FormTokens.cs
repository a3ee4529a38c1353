using System.Security.Cryptography;
using System.Text;

namespace Rondavo.Server.OperatorConsole;

/// <summary>
/// Anti-forgery tokens: an HMAC of a secret that only the browser's cookie holds, so another site can neither
/// read nor make one. Nothing is kept on the server, which lets any instance check a token.
/// </summary>
public static class FormTokens
{
    /// <summary>The form field every console form carries.</summary>
    public const string Field = "_token";

    public static string For(string secret, string purpose) =>
        Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(purpose)));

    public static bool Matches(string secret, string purpose, string? submitted) =>
        submitted is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(For(secret, purpose)), Encoding.UTF8.GetBytes(submitted));

    /// <summary>A fresh random secret of 256 bits.</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
