/*
 * Turns passwords into self-describing salted hash strings and checks passwords against them. Hash
 * joins scheme, iteration count, salt and hash with '$'; Verify and IsWellFormed read them back
 * through TryParse. Verify derives again with the stored count, salt and length, so changing those
 * constants affects new hashes only.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rondavo.Server.Domain;

/// <summary>Salted PBKDF2-SHA256 password hashes, stored as "pbkdf2-sha256$iterations$salt$hash" so that the
/// work factor can be raised later without invalidating older hashes.</summary>
public static class PasswordHasher
{
    /// <summary>
    /// TryParse requires this exact text, so changing it makes stored hashes unreadable.
    /// </summary>
    private const string Scheme = "pbkdf2-sha256";
    private const int Iterations = 200_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Hash(string password)
    {
        // A fresh salt makes two hashes of one password differ, so compare through Verify, not as
        // strings.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string? stored)
    {
        if (!TryParse(stored, out var iterations, out var salt, out var expected))
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        // The comparison takes the same time wherever the bytes differ.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Whether <paramref name="stored"/> is a hash that <see cref="Hash"/> could have made.</summary>
    public static bool IsWellFormed(string? stored) => TryParse(stored, out _, out var salt, out var hash)
        && salt.Length > 0 && hash.Length > 0;

    private static bool TryParse(string? stored, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = [];
        var parts = stored?.Split('$');
        // Base64 has no '$', so a string from Hash splits into exactly four parts.
        // NumberStyles.None refuses signs and spaces: "200000" parses, "+200000" does not.
        if (parts is not [Scheme, var iterationText, var saltText, var hashText]
            || !int.TryParse(iterationText, NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
            || iterations < 1)
        {
            return false;
        }
        try
        {
            salt = Convert.FromBase64String(saltText);
            hash = Convert.FromBase64String(hashText);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
