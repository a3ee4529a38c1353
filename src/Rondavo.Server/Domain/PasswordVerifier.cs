using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Rondavo.Server.Domain;

/// <summary>
/// Compares passwords with their stored PBKDF2 hashes, remembering recent right ones for a few minutes, so that a
/// player who just gave the right password (a recovery, then the upload that moves the device onto the account) does
/// not cost a second PBKDF2 run. Only a keyed digest of a right password is kept, in memory, under a key that lives
/// and dies with this process, next to the stored hash it was right for. A wrong password always costs the full
/// comparison; every check is counted by <see cref="PasswordAttempts"/> and the per-address limit all the same.
/// </summary>
public sealed class PasswordVerifier(Func<string, string?, bool>? slowVerify = null)
{
    public static readonly TimeSpan Remembered = TimeSpan.FromMinutes(10);
    private const int MostRemembered = 10_000;

    private readonly Func<string, string?, bool> _verify = slowVerify ?? PasswordHasher.Verify;
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    private readonly ConcurrentDictionary<long, Entry> _recent = new();

    public bool Verify(long accountId, string password, string? storedHash)
    {
        if (storedHash is null)
        {
            return false;
        }
        var digest = Digest(password, storedHash);
        var now = Environment.TickCount64;
        if (_recent.TryGetValue(accountId, out var known) && known.ExpiresMs > now && known.StoredHash == storedHash
            && CryptographicOperations.FixedTimeEquals(known.Digest, digest))
        {
            return true;
        }
        if (!_verify(password, storedHash))
        {
            return false;
        }
        if (_recent.Count >= MostRemembered)
        {
            foreach (var (id, entry) in _recent)
            {
                if (entry.ExpiresMs <= now)
                {
                    _recent.TryRemove(id, out _);
                }
            }
            if (_recent.Count >= MostRemembered)
            {
                _recent.Clear();
            }
        }
        _recent[accountId] = new Entry(storedHash, digest, now + (long)Remembered.TotalMilliseconds);
        return true;
    }

    private byte[] Digest(string password, string storedHash) =>
        HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(storedHash + "\n" + password));

    private sealed record Entry(string StoredHash, byte[] Digest, long ExpiresMs);
}
