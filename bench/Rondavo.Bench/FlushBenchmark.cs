using Rondavo.Desktop.Platform;
using Rondavo.Platform;

namespace Rondavo.Bench;

/// <summary>Writing the whole main store to its file: obscured, flushed to disk, renamed, backup kept.</summary>
public sealed class FlushBenchmark : IBenchmark
{
    public string Name => "flush";

    public string Description => "a flush of every key of a 400-key store to its file";

    public void Run(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "rondavo-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new AppLog();
            var store = new PrefStore(new FilePrefPersistence(folder, "prefs", log), log);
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
            int n = 0;
            var (median, p99) = Measure.Repeat(20, 300, () =>
            {
                store.SetInt("counter", n++);
                store.Save();
            });
            output.WriteLine($"{store.Count} keys, {new FileInfo(Path.Combine(folder, "prefs.prefs")).Length} bytes: median {median:0.000} ms, p99 {p99:0.000} ms per flush");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
