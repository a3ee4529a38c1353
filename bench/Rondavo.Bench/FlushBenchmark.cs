using Rondavo.Desktop.Platform;
using Rondavo.Platform;

namespace Rondavo.Bench;

/// <summary>
/// Writing the whole main store to its file: obscured, written to a temporary file, flushed to disk, renamed,
/// backup kept. Beside it, its two parts alone: encoding the store in memory, and the disk's share (the same
/// bytes written, flushed and renamed the same way), which is this machine's floor. Aim: p99 under 2 ms.
/// </summary>
public sealed class FlushBenchmark : IBenchmark
{
    public string Name => "flush";

    public string Description => "a flush of every key of a 400-key store to its file, with its parts (--runs N)";

    public void Run(TextWriter output, BenchArgs args)
    {
        int runs = args.Count("--runs", 1000);
        string folder = ChildProcess.ScratchFolder();
        try
        {
            var log = new AppLog();
            var file = new FilePrefPersistence(folder, "prefs", log);
            var capture = new Capture(file);
            var store = new PrefStore(capture, log);
            Fill(store);
            int n = 0;
            void Flush()
            {
                store.SetInt("counter", n++);
                store.Save();
            }
            for (int i = 0; i < 20; i++)
            {
                Flush();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            var (median, p99, max) = Measure.Repeat(0, runs, Flush);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            gen0 = GC.CollectionCount(0) - gen0;
            long bytes = new FileInfo(file.FilePath).Length;
            output.WriteLine($"load average {Figures.LoadAverage()}");
            output.WriteLine($"{store.Count} keys, {bytes} bytes: median {median:0.000} ms, p99 {p99:0.000} ms, max {max:0.000} ms per flush " +
                $"({runs} flushes); {allocated / runs} bytes allocated a flush, {gen0} collections");

            var values = capture.Values!;
            using var encoder = new PrefFileEncoder();
            var encode = Measure.Repeat(20, runs, () => encoder.Encode(values));
            output.WriteLine($"  encoding alone: median {encode.MedianMs:0.000} ms, p99 {encode.P99Ms:0.000} ms");
            var disk = DiskAlone(Path.Combine(folder, "disk"), encoder.Encode(values).ToArray(), runs);
            output.WriteLine($"  the disk alone (the same bytes written, flushed to disk, renamed, backup kept): median {disk.MedianMs:0.000} ms, p99 {disk.P99Ms:0.000} ms");
            output.WriteLine($"load average {Figures.LoadAverage()}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A main store of a player well into the game: car prices, achievements, about 400 keys.</summary>
    private static void Fill(PrefStore store)
    {
        for (int i = 0; i < 70; i++)
        {
            store.SetDouble("car_price_" + i, 1e6 * (i + 1));
        }
        for (int i = 1; i <= 29; i++)
        {
            store.SetInt("mainAchiv" + i, i);
            store.SetInt("mainAchivGet" + i, 0);
        }
        for (int i = store.Count; i < 399; i++)
        {
            store.SetString("key_" + i, "value " + i);
        }
        store.SetString("saved_list_cars", new string('x', 900));
    }

    private static (double MedianMs, double P99Ms, double MaxMs) DiskAlone(string folder, byte[] bytes, int runs)
    {
        Directory.CreateDirectory(folder);
        string main = Path.Combine(folder, "p.prefs"), temp = main + ".tmp", backup = main + ".bak";
        return Measure.Repeat(20, runs, () =>
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(main))
            {
                File.Move(main, backup, overwrite: true);
            }
            File.Move(temp, main, overwrite: true);
        });
    }

    /// <summary>Passes writes on and keeps the store's values, so that their encoding can be timed alone.</summary>
    private sealed class Capture(IPrefPersistence inner) : IPrefPersistence
    {
        public IReadOnlyDictionary<string, PrefValue>? Values { get; private set; }

        public Dictionary<string, PrefValue> Load() => inner.Load();

        public void Write(IReadOnlyDictionary<string, PrefValue> values)
        {
            Values = values;
            inner.Write(values);
        }
    }
}
