using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Lays out a preference file (see <see cref="FilePrefPersistence"/>) in a buffer kept from one flush to the
/// next: the store is flushed every few seconds while coins come in, and a fresh stream, copies of the payload
/// and a hash object each time made some 50 KB of garbage per flush. The bytes are those a
/// <see cref="BinaryWriter"/> writes (7-bit length-prefixed UTF-8 texts, little-endian numbers).
/// </summary>
internal sealed class PrefFileEncoder : IDisposable
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[] _buffer = new byte[16 * 1024];

    /// <summary>The whole file for <paramref name="values"/>; valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(IReadOnlyDictionary<string, PrefValue> values)
    {
        int header = FilePrefPersistence.HeaderLength;
        int length = header;
        Put(ref length, values.Count);
        if (values is Dictionary<string, PrefValue> dictionary)
        {
            // The store's own dictionary: its struct enumerator allocates nothing.
            foreach (var (key, value) in dictionary)
            {
                Put(ref length, key, value);
            }
        }
        else
        {
            foreach (var (key, value) in values)
            {
                Put(ref length, key, value);
            }
        }
        int payload = length - header;
        Ensure(length + FilePrefPersistence.HashLength);
        var file = _buffer.AsSpan(0, length + FilePrefPersistence.HashLength);
        var salt = file.Slice(FilePrefPersistence.MagicLength + 1, FilePrefPersistence.SaltLength);
        FilePrefPersistence.WriteHeader(file, payload);
        RandomNumberGenerator.Fill(salt);
        _hash.AppendData(salt);
        _hash.AppendData(file.Slice(header, payload));
        _hash.GetHashAndReset(file[length..]);
        FilePrefPersistence.Obscure(salt, file.Slice(header, payload));
        return file;
    }

    public void Dispose() => _hash.Dispose();

    private void Put(ref int at, string key, PrefValue value)
    {
        PutText(ref at, key);
        Ensure(at + 1);
        _buffer[at++] = (byte)value.Kind;
        if (value.Kind == PrefKind.String)
        {
            PutText(ref at, value.AsString);
        }
        else
        {
            Ensure(at + 8);
            BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(at), value.Bits);
            at += 8;
        }
    }

    private void Put(ref int at, int number)
    {
        Ensure(at + 4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(at), number);
        at += 4;
    }

    private void PutText(ref int at, string text)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        Ensure(at + 5 + bytes);
        for (uint n = (uint)bytes; ; n >>= 7)
        {
            if (n < 0x80)
            {
                _buffer[at++] = (byte)n;
                break;
            }
            _buffer[at++] = (byte)(n | 0x80);
        }
        at += Encoding.UTF8.GetBytes(text, _buffer.AsSpan(at));
    }

    private void Ensure(int size)
    {
        if (size > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(size, _buffer.Length * 2));
        }
    }
}
