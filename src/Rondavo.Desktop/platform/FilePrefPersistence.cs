using System.Security.Cryptography;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// Keeps a preference store in one file of a folder. Values are obscured (not plain text on disk: this
/// hides them from casual reading, it is not encryption). Every write goes to a temporary file that is
/// flushed to disk and then renamed over the old one, and the previous good file is kept as a backup; a
/// damaged, truncated or empty file loads the backup, or nothing, and is logged, never thrown. The main file
/// is there at every moment of a write, so a game killed at any instant finds it whole.
/// </summary>
public sealed class FilePrefPersistence : IPrefPersistence, IDisposable
{
    private static ReadOnlySpan<byte> Magic => "RDVP"u8;
    private const byte FormatVersion = 1;
    internal const int MagicLength = 4;
    internal const int SaltLength = 16;
    internal const int HashLength = 32;

    /// <summary>Magic, version, salt and payload length, before the payload.</summary>
    internal const int HeaderLength = MagicLength + 1 + SaltLength + 4;

    private readonly ILog _log;
    private readonly PrefFileEncoder _encoder = new();
    private bool _mainIsGood;

    public FilePrefPersistence(string folder, string storeName, ILog log)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, storeName + ".prefs");
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Lets go of the encoder's hash; the store writes nothing after this.</summary>
    public void Dispose() => _encoder.Dispose();

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>The last load took the backup because the main file was missing or damaged: the store writes
    /// the main file again at its next flush, so the damage does not outlive this run.</summary>
    public bool NeedsRewrite { get; private set; }

    public Dictionary<string, PrefValue> Load()
    {
        NeedsRewrite = false;
        if (TryRead(FilePath, out var values, out string why))
        {
            _mainIsGood = true;
            return values;
        }
        _mainIsGood = false;
        if (File.Exists(FilePath) || Directory.Exists(FilePath))
        {
            _log.Warning($"preferences file {FilePath} is damaged ({why}); trying the backup");
        }
        if (TryRead(BackupPath, out values, out why))
        {
            _log.Warning($"preferences restored from the backup {BackupPath}");
            NeedsRewrite = true;
            return values;
        }
        if (File.Exists(BackupPath))
        {
            _log.Warning($"preferences backup {BackupPath} is damaged too ({why}); starting empty");
        }
        return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
    }

    /// <summary>Writes the values; an <see cref="IOException"/> naming the file says why it could not (no room,
    /// no permission, something else in its place).</summary>
    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        var bytes = _encoder.Encode(values);
        try
        {
            // Unbuffered: the encoder's buffer is written as it is.
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 0, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (_mainIsGood && File.Exists(FilePath))
            {
                // The file being replaced was read or written whole, so it becomes the backup. Replacing keeps
                // the main file in place throughout (the backup is a second link to it, then the new file is
                // renamed over it), where moving it aside first would leave a moment without one.
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath, FilePath, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            throw new IOException($"cannot write {FilePath}: {e.Message}", e);
        }
        _mainIsGood = true;
        NeedsRewrite = false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file is overwritten by the next write anyway.
        }
    }

    /// <summary>Reads one preferences file (the main file or a backup) whole; false, with why, for a missing
    /// or damaged one.</summary>
    public static bool TryReadFile(string path, out Dictionary<string, PrefValue> values, out string why) =>
        TryRead(path, out values, out why);

    private static bool TryRead(string path, out Dictionary<string, PrefValue> values, out string why)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                why = "missing";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
        return Decode(bytes, values, out why);
    }

    internal static byte[] Encode(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var encoder = new PrefFileEncoder();
        return encoder.Encode(values).ToArray();
    }

    /// <summary>Magic, version, the salt's place (filled by the caller) and the payload's length.</summary>
    internal static void WriteHeader(Span<byte> file, int payloadLength)
    {
        Magic.CopyTo(file);
        file[MagicLength] = FormatVersion;
        BitConverter.TryWriteBytes(file.Slice(MagicLength + 1 + SaltLength, 4), payloadLength);
    }

    internal static bool Decode(byte[] file, Dictionary<string, PrefValue> values, out string why)
    {
        int header = Magic.Length + 1 + SaltLength + 4;
        if (file.Length < header + HashLength)
        {
            why = file.Length == 0 ? "empty" : "truncated";
            return false;
        }
        if (!file.AsSpan(0, Magic.Length).SequenceEqual(Magic) || file[Magic.Length] != FormatVersion)
        {
            why = "not a preferences file";
            return false;
        }
        byte[] salt = file.AsSpan(Magic.Length + 1, SaltLength).ToArray();
        int length = BitConverter.ToInt32(file, Magic.Length + 1 + SaltLength);
        if (length < 0 || header + length + HashLength != file.Length)
        {
            why = "truncated";
            return false;
        }
        byte[] payload = file.AsSpan(header, length).ToArray();
        Obscure(salt, payload);
        if (!CryptographicOperations.FixedTimeEquals(Hash(salt, payload), file.AsSpan(header + length, HashLength)))
        {
            why = "checksum mismatch";
            return false;
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(payload), System.Text.Encoding.UTF8);
            int count = reader.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                var kind = (PrefKind)reader.ReadByte();
                values[key] = kind switch
                {
                    PrefKind.String => PrefValue.OfString(reader.ReadString()),
                    PrefKind.Int or PrefKind.Float or PrefKind.Double or PrefKind.Bool => new PrefValue(kind, reader.ReadInt64(), null),
                    _ => throw new InvalidDataException($"unknown value kind {(byte)kind}"),
                };
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            values.Clear();
            why = e.Message;
            return false;
        }
        why = "";
        return true;
    }

    private static byte[] Hash(ReadOnlySpan<byte> salt, ReadOnlySpan<byte> payload)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(salt);
        sha.AppendData(payload);
        return sha.GetHashAndReset();
    }

    /// <summary>XORs the payload with a keystream drawn from the file's own salt (its own inverse).</summary>
    internal static void Obscure(ReadOnlySpan<byte> salt, Span<byte> payload)
    {
        ulong state = BitConverter.ToUInt64(salt) ^ BitConverter.ToUInt64(salt[8..]) ^ 0x9E3779B97F4A7C15UL;
        if (state == 0)
        {
            state = 0x2545F4914F6CDD1DUL;
        }
        for (int i = 0; i < payload.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            payload[i] ^= (byte)(state >> 24);
        }
    }
}
