using System.Formats.Tar;
using System.IO.Compression;

namespace Rondavo.Desktop.Tests.Release;

/// <summary>The files of a release archive (a .tar.gz or a .zip) by their path inside it: each one's mode and its
/// first bytes (enough for a binary's header), and the whole of the few a test reads.</summary>
public sealed class ReleaseArchive
{
    private const int HeadBytes = 64 * 1024;

    private ReleaseArchive(string path) => Path = path;

    public string Path { get; }

    /// <summary>Every file and its Unix mode (0 when the archive keeps none).</summary>
    public Dictionary<string, int> Modes { get; } = new(StringComparer.Ordinal);

    /// <summary>The first bytes of every file, or the whole of those <see cref="Read"/> was asked for.</summary>
    public Dictionary<string, byte[]> Bytes { get; } = new(StringComparer.Ordinal);

    public IEnumerable<string> Files => Modes.Keys;

    /// <summary>Reads the archive; <paramref name="whole"/> says which files to keep whole.</summary>
    public static ReleaseArchive Read(string path, Func<string, bool> whole)
    {
        var archive = new ReleaseArchive(path);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }
                using var data = entry.Open();
                archive.Add(entry.FullName, (entry.ExternalAttributes >> 16) & 0xFFF, data, whole(entry.FullName));
            }
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                {
                    archive.Add(entry.Name, (int)entry.Mode, entry.DataStream ?? Stream.Null, whole(entry.Name));
                }
            }
        }
        return archive;
    }

    private void Add(string name, int mode, Stream data, bool whole)
    {
        Modes[name] = mode;
        using var copy = new MemoryStream();
        if (whole)
        {
            data.CopyTo(copy);
        }
        else
        {
            var buffer = new byte[HeadBytes];
            int read, total = 0;
            while (total < HeadBytes && (read = data.Read(buffer, total, HeadBytes - total)) > 0)
            {
                total += read;
            }
            copy.Write(buffer, 0, total);
        }
        Bytes[name] = copy.ToArray();
    }

    public byte[] Whole(string name) => Bytes.TryGetValue(name, out var bytes)
        ? bytes
        : throw new Xunit.Sdk.XunitException($"{System.IO.Path.GetFileName(Path)} holds no {name}");

    public string Text(string name) => System.Text.Encoding.UTF8.GetString(Whole(name));
}
