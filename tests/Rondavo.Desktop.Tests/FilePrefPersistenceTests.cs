/*
 * Checks how preferences are kept on disk: the obscured layout, the backup beside the main file,
 * recovery from damage, and saving again after a failed write. Some tests put a PrefStore straight
 * on a FilePrefPersistence, while others run a game to check when it flushes and what the player
 * is told. A later save leaves the previous contents as the backup, and loading turns to that
 * backup when the main file is damaged. To see what really reached the disk, tests open new
 * objects on the same folder or decode the file's bytes.
 */
using System.Text;
using Rondavo.Core;
using Rondavo.Desktop.Platform;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Desktop.Tests;

public sealed class FilePrefPersistenceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Both stores share the folder under different names, giving prefs.prefs and plain.prefs. Each
    /// call makes new persistence objects, so a second game can know the first one's values only
    /// from disk.
    /// </summary>
    private TestHostOptions Options(AppLog log) => new()
    {
        Prefs = new FilePrefPersistence(_folder, "prefs", log),
        PlainPrefs = new FilePrefPersistence(_folder, "plain", log),
    };

    [Fact]
    public void TheStoreSurvivesARestartAndIsNotPlainTextOnDisk()
    {
        var log = new AppLog();
        using (var host = TestHost.Start(Options(log)))
        {
            host.Prefs.Set(PrefKeys.Username, "تاکسی ران 123456");
            host.Prefs.Set(PrefKeys.IncomeLine, 1.2f);
            host.PlainPrefs.Set(PrefKeys.MusicMute, 0);
            host.Quit();
        }
        using (var again = TestHost.Start(Options(log)))
        {
            // The defaults passed here differ from the stored values, such as 1 against 1.2 for
            // the income line, so a lost entry cannot pass unnoticed.
            Assert.Equal("تاکسی ران 123456", again.Prefs.Get(PrefKeys.Username, ""));
            Assert.Equal(1.2f, again.Prefs.Get(PrefKeys.IncomeLine, 1f));
            Assert.Equal(0, again.PlainPrefs.Get(PrefKeys.MusicMute, 1));
            Assert.Equal(2, again.Prefs.Get(PrefKeys.MainAchiv(16), 0));
        }
        byte[] raw = File.ReadAllBytes(Path.Combine(_folder, "prefs.prefs"));
        foreach (string visible in new[] { "username", "coin", "21000", "mainAchiv16" })
        {
            // Both encodings are searched because UTF-16 puts a zero byte after each of these
            // letters, which would hide the words from a UTF-8 search.
            Assert.DoesNotContain(visible, Encoding.UTF8.GetString(raw));
            Assert.DoesNotContain(visible, Encoding.Unicode.GetString(raw));
        }
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("garbage")]
    public void ADamagedFileLoadsTheBackupAndKeepsIt(string damage)
    {
        var log = new AppLog();
        var disk = new FilePrefPersistence(_folder, "prefs", log);
        var store = new PrefStore(disk, log);
        store.SetDouble("coin", 100);
        store.Save();
        store.SetDouble("coin", 200);
        // The second save moves the first one's contents to the backup: the main file now holds
        // 200 and the backup 100.
        store.Save();
        Assert.True(File.Exists(disk.BackupPath));

        byte[] good = File.ReadAllBytes(disk.FilePath);
        // Each kind of damage is found differently. An empty or halved file is too short, while a
        // flipped byte in the middle keeps the length and shows only when the contents are
        // checked.
        byte[] bad = damage switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "flipped" => Flip(good, good.Length / 2),
            _ => Encoding.UTF8.GetBytes("not a preferences file at all"),
        };
        File.WriteAllBytes(disk.FilePath, bad);

        var reloaded = new PrefStore(new FilePrefPersistence(_folder, "prefs", log), log);
        // 100 comes from the backup; 200 would mean the damaged file was believed, and -1 that the
        // backup was not used.
        Assert.Equal(100, reloaded.GetDouble("coin", -1));
        Assert.True(log.Contains("damaged"));

        // Writing again must not replace the good backup with the damaged file.
        reloaded.SetDouble("coin", 300);
        reloaded.Save();
        var fromBackupOnly = new Dictionary<string, PrefValue>();
        // The backup is decoded directly, because an ordinary load would read the good main file
        // with 300 and hide a spoiled backup.
        Assert.True(FilePrefPersistence.Decode(File.ReadAllBytes(disk.BackupPath), fromBackupOnly, out _));
        Assert.Equal(100, fromBackupOnly["coin"].AsDouble);
        Assert.Equal(300, new PrefStore(new FilePrefPersistence(_folder, "prefs", log), log).GetDouble("coin", -1));
    }

    [Fact]
    public void TheFileIsLaidOutAsBeforeAndAFlushMakesNoGarbage()
    {
        // The values cover number, text and flag kinds, with a negative number, an empty string
        // and multi-byte letters. The 40,000 characters also need a longer length prefix:
        // BinaryWriter stores seven bits of the length in each byte, so 40,000 takes three.
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal)
        {
            ["coin"] = PrefValue.OfDouble(1.6e58),
            ["username"] = PrefValue.OfString("تاکسی ران ۱۲۳"),
            ["saved_list_cars"] = PrefValue.OfString(new string('x', 40_000)),
            ["Level"] = PrefValue.OfInt(-12),
            ["incomeLine"] = PrefValue.OfFloat(1.2f),
            ["isMute"] = PrefValue.OfBool(true),
            ["empty"] = PrefValue.OfString(""),
        };
        // What the file held before the encoder kept its buffer: a BinaryWriter's bytes, obscured.
        var expected = new MemoryStream();
        using (var writer = new BinaryWriter(expected, Encoding.UTF8, leaveOpen: true))
        {
            // The layout is a four-byte count, then for each entry its key, one byte for the kind,
            // and either a length-prefixed string or the raw bits of the value.
            writer.Write(values.Count);
            foreach (var (key, value) in values)
            {
                writer.Write(key);
                writer.Write((byte)value.Kind);
                if (value.Kind == PrefKind.String)
                {
                    writer.Write(value.AsString);
                }
                else
                {
                    writer.Write(value.Bits);
                }
            }
        }
        byte[] file = FilePrefPersistence.Encode(values);
        // The salt starts one byte after the magic. The payload lies between the header and the
        // hash at the end, so both lengths are taken off the file's length.
        var salt = file.AsSpan(FilePrefPersistence.MagicLength + 1, FilePrefPersistence.SaltLength).ToArray();
        var payload = file.AsSpan(FilePrefPersistence.HeaderLength, file.Length - FilePrefPersistence.HeaderLength - FilePrefPersistence.HashLength).ToArray();
        // Obscuring with the same salt a second time restores the plain bytes, in place, so they
        // can be compared with the writer's.
        FilePrefPersistence.Obscure(salt, payload);
        Assert.Equal(expected.ToArray(), payload);
        var decoded = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        Assert.True(FilePrefPersistence.Decode(file, decoded, out _));
        // Both sides are sorted by key because the order of a dictionary's entries is not part of
        // what is promised.
        Assert.Equal(values.OrderBy(v => v.Key), decoded.OrderBy(v => v.Key));

        var persistence = new FilePrefPersistence(_folder, "prefs", new AppLog());
        // The first writes let the buffers grow to size and the code be compiled, so that only
        // steady writes are measured.
        for (int i = 0; i < 3; i++)
        {
            persistence.Write(values);
        }
        // This counter covers the current thread only, so other tests running at the same time do
        // not disturb it. The average of ten writes may reach 8,192 bytes, far less than one copy
        // of the payload.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            persistence.Write(values);
        }
        // The file handle and the paths, not copies of the payload (which is over 40 KB here).
        Assert.InRange((GC.GetAllocatedBytesForCurrentThread() - before) / 10, 0, 8 * 1024);
        Assert.Equal(values.OrderBy(v => v.Key), persistence.Load().OrderBy(v => v.Key));
    }

    [Fact]
    public void BothFilesDamagedStartsEmptyWithoutThrowing()
    {
        Directory.CreateDirectory(_folder);
        // Neither text is a valid file, so the main file and its backup both fail to decode.
        File.WriteAllText(Path.Combine(_folder, "prefs.prefs"), "x");
        File.WriteAllText(Path.Combine(_folder, "prefs.prefs.bak"), "y");
        var log = new AppLog();
        var store = new PrefStore(new FilePrefPersistence(_folder, "prefs", log), log);
        Assert.Equal(0, store.Count);
        Assert.True(log.Contains("starting empty"));
    }

    [Fact]
    public void ChangesAreFlushedWithinSecondsWithoutASave()
    {
        var log = new AppLog();
        var options = Options(log);
        using var host = TestHost.Start(options);
        host.Prefs.Set(PrefKeys.Coin, 123456.0);
        // No save is asked for. Three seconds of play must be enough for the game to flush by
        // itself.
        host.Wait(3);
        // The game ends by a crash and not by Quit, so the value below must have been written by
        // the earlier flush.
        host.Crash();
        var reread = new PrefStore(new FilePrefPersistence(_folder, "prefs", log), log);
        Assert.Equal(123456.0, reread.Get(PrefKeys.Coin, 0.0));
    }

    [Theory]
    [InlineData("prefs")]
    [InlineData("plain")]
    public void AMainFileRecoveredFromItsBackupIsWrittenAgainAtTheNextFlush(string store)
    {
        var log = new AppLog();
        using (var host = TestHost.Start(Options(log)))
        {
            host.Prefs.Set(PrefKeys.Coin, 4321.0);
            host.PlainPrefs.Set(PrefKeys.MusicMute, 0);
            host.Quit();
            // A second write of each, so that each store has a backup.
            host.Restart();
            host.PlainPrefs.Set(PrefKeys.SfxMute, 0);
            host.Quit();
        }
        string main = Path.Combine(_folder, store + ".prefs");
        // One changed byte makes the main file invalid but leaves its backup alone. The file must
        // be longer than 40 bytes, or Flip would throw.
        File.WriteAllBytes(main, Flip(File.ReadAllBytes(main), 40));

        using (var again = TestHost.Start(Options(log)))
        {
            // Both values were set before the first Quit, so the backup, one write behind the main
            // file, holds them too.
            Assert.Equal(4321.0, again.Prefs.Get(PrefKeys.Coin, 0.0));
            Assert.Equal(0, again.PlainPrefs.Get(PrefKeys.MusicMute, 1));
            // Nothing of the plain store changes while playing; its main file is written back all the same.
            again.Wait(3);
            Assert.True(FilePrefPersistence.Decode(File.ReadAllBytes(main), new Dictionary<string, PrefValue>(), out string why), why);
            again.Crash();
        }
        var reloaded = new FilePrefPersistence(_folder, store, log);
        // Load must run first, since it is what finds out whether the main file had to be
        // recovered and needs writing again.
        reloaded.Load();
        Assert.False(reloaded.NeedsRewrite);
    }

    [Fact]
    public void AStoreThatCannotBeWrittenTellsThePlayerOnceAndSavesAgainOnceThePathIsFree()
    {
        var log = new AppLog();
        using var host = TestHost.Start(Options(log));
        // The game gets time to write its main file once before that file is replaced.
        host.Wait(3);
        string main = Path.Combine(_folder, "prefs.prefs");
        File.Delete(main);
        // A folder with the file's name blocks the write without depending on file permissions.
        Directory.CreateDirectory(main);

        host.Prefs.Set(PrefKeys.Coin, 777.0);
        host.Wait(3);
        var c = host.Controller;
        Assert.True(c.panelMessage.ActiveSelf);
        Assert.Equal(Rondavo.Content.GameTexts.ProgressNotSaved, c.txtPanelMessage.Value);
        Assert.True(host.Prefs.SaveFailing);
        // The log names the file that could not be written.
        Assert.True(host.Log.Contains("cannot write " + main));

        // Play goes on, and the player is not told again while it keeps failing.
        c.panelMessage.Hide();
        c.SpawnACar(0, c.parkingManager.places[0], false);
        host.Prefs.Set(PrefKeys.Coin, 888.0);
        host.Pause();
        host.Resume();
        host.Wait(12);
        Assert.False(c.panelMessage.ActiveSelf);
        // Failed writes must not cost the running game its values, which stay in memory.
        Assert.Equal(888.0, host.Prefs.Get(PrefKeys.Coin, 0.0));

        // Freed, the next flush saves.
        Directory.Delete(main);
        // Nothing is set after the path is free, so the store must have remembered that its
        // changes are still unsaved.
        host.Wait(6);
        Assert.False(host.Prefs.SaveFailing);
        host.Crash();
        var reread = new PrefStore(new FilePrefPersistence(_folder, "prefs", log), log);
        Assert.Equal(888.0, reread.Get(PrefKeys.Coin, 0.0));
        // Car index 0 is saved as level 1, which shows that the lot, changed while writes were
        // failing, reached the disk too.
        Assert.Contains("\"level\":1", reread.Get(PrefKeys.SavedListCars, ""));
    }

    /// <summary>
    /// Returns a changed copy and leaves the caller's array as it was. XOR with a value other than
    /// zero is certain to alter the byte, whatever it held; the position must lie inside the array.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
