namespace Rondavo.Desktop.Tests.Support;

/// <summary>
/// A test that reads the Unicode conformance files (Debian's unicode-data, which .ci/setup-unicode.sh installs
/// and names in RONDAVO_UNICODE_DATA). Without them it is skipped, saying why; with
/// RONDAVO_TEST_ENGINES_REQUIRED=1 (CI) it runs and a missing file fails it.
/// </summary>
public sealed class UnicodeFactAttribute : FactAttribute
{
    public const string FolderVariable = "RONDAVO_UNICODE_DATA";

    public UnicodeFactAttribute()
    {
        if (Folder == null && Environment.GetEnvironmentVariable("RONDAVO_TEST_ENGINES_REQUIRED") is not ("1" or "true"))
        {
            Skip = $"the Unicode data files are not here: install unicode-data or set {FolderVariable} (.ci/setup-unicode.sh)";
        }
    }

    /// <summary>The folder of the Unicode data files: the variable's, else Debian's own if installed.</summary>
    public static string? Folder =>
        Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } set ? set
        : System.IO.File.Exists("/usr/share/unicode/BidiTest.txt") ? "/usr/share/unicode" : null;

    /// <summary>A file of the folder; fails the test when it is missing.</summary>
    public static string File(string name)
    {
        string path = Path.Combine(Folder ?? throw new InvalidOperationException($"{FolderVariable} is not set and /usr/share/unicode has no data (apt-get install unicode-data)"), name);
        return System.IO.File.Exists(path) ? path : throw new FileNotFoundException($"The Unicode data file {path} is missing (apt-get install unicode-data)", path);
    }
}
