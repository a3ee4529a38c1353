/*
 * Runs WindowSettings.Load and Save on a real folder and checks the settings file together with
 * the log. xUnit makes a new instance for each case, so the constructor and Dispose give every
 * case a folder of its own.
 */
using Rondavo.Desktop.Platform;
using Rondavo.Platform;

namespace Rondavo.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondavo-window-settings-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsTests() => Directory.CreateDirectory(_folder);

    private string FilePath => Path.Combine(_folder, WindowSettings.FileName);

    [Fact]
    public void AFirstStartWritesTheDefaultsAndAKeptRateIsReadBack()
    {
        // One log serves both loads and the save, so the last check fails on a warning or error
        // from any of them.
        var log = new AppLog();
        Assert.Equal(10, WindowSettings.Load(_folder, log).BackgroundFrameRate);
        Assert.Contains("\"backgroundFrameRate\": 10", File.ReadAllText(FilePath));

        new WindowSettings(25).Save(_folder, log);
        Assert.Equal(25, WindowSettings.Load(_folder, log).BackgroundFrameRate);
        Assert.DoesNotContain(log.Recent, e => e.Type != LogType.Log);
    }

    /// <summary>
    /// In turn: a rate too low, one too high, a rate of the wrong type, JSON cut off in the middle,
    /// and valid JSON that holds no object.
    /// </summary>
    [Theory]
    [InlineData("{\"backgroundFrameRate\": 0}")]
    [InlineData("{\"backgroundFrameRate\": 240}")]
    [InlineData("{\"backgroundFrameRate\": \"fast\"}")]
    [InlineData("{\"backgroundFrame")]
    [InlineData("null")]
    public void AnUnusableFileGivesTheDefaultWithAWarningAndIsLeftAsItIs(string text)
    {
        File.WriteAllText(FilePath, text);
        var log = new AppLog();
        Assert.Equal(WindowSettings.DefaultBackgroundFrameRate, WindowSettings.Load(_folder, log).BackgroundFrameRate);
        Assert.Contains(log.Recent, e => e.Type == LogType.Warning && e.Message.Contains(WindowSettings.FileName, StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
