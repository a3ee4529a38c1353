using OpenQA.Selenium.Chrome;

namespace Rondavo.Server.Tests.Support;

/// <summary>
/// Debian's chromium and chromium-driver (.ci/setup-chromium.sh installs them), found on PATH or through
/// RONDAVO_CHROMIUM and RONDAVO_CHROMEDRIVER. Nothing is ever downloaded: without them the browser tests skip,
/// but once either variable is set (as the CI setup does), or where engines are required (see
/// <see cref="Engines"/>), they must run, and a missing program fails them.
/// </summary>
public static class Chromium
{
    private const string BrowserVariable = "RONDAVO_CHROMIUM";

    private const string DriverVariable = "RONDAVO_CHROMEDRIVER";

    public static string? BrowserPath { get; } = Find(BrowserVariable, "chromium", "chromium-browser", "google-chrome");

    public static string? DriverPath { get; } = Find(DriverVariable, "chromedriver");

    /// <summary>Why the browser tests skip, or null when they run.</summary>
    public static string? MissingReason => !Required && (BrowserPath is null || DriverPath is null)
        ? "chromium or chromedriver is not installed (.ci/setup-chromium.sh installs Debian's chromium and chromium-driver)"
        : null;

    private static bool Required => Engines.Required || new[] { BrowserVariable, DriverVariable }.Any(v => Environment.GetEnvironmentVariable(v) is { Length: > 0 });

    /// <summary>A headless browser with a fresh profile; the profile folder goes with the driver.</summary>
    public static Browser Start(int width = 1280, int height = 900)
    {
        if (BrowserPath is null || DriverPath is null)
        {
            throw new InvalidOperationException($"the browser tests need chromium and chromedriver: {BrowserVariable} or {DriverVariable} "
                + "is set, but a program it names (or, if unset, one on PATH) is missing");
        }
        var profile = Directory.CreateTempSubdirectory("rondavo-chromium-");
        var options = new ChromeOptions { BinaryLocation = BrowserPath };
        // Without the background-networking switches the browser keeps calling home, which a closed network refuses.
        options.AddArguments("--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--disable-dev-shm-usage", "--user-data-dir=" + profile.FullName,
            $"--window-size={width},{height}", "--lang=fa");
        if (Environment.IsPrivilegedProcess)
        {
            // Chromium's sandbox refuses to run as root.
            options.AddArgument("--no-sandbox");
        }
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath)!);
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        driver.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(10);
        driver.Manage().Timeouts().PageLoad = TimeSpan.FromSeconds(30);
        return new Browser(driver, profile);
    }

    private static string? Find(string variable, params string[] names)
    {
        if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } set)
        {
            return File.Exists(set) ? set : null;
        }
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return names.SelectMany(n => path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, n)))
            .FirstOrDefault(File.Exists);
    }
}
