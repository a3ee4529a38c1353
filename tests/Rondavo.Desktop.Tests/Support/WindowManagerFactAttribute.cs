namespace Rondavo.Desktop.Tests.Support;

/// <summary>A test that needs a real window manager (Xvfb, openbox, xdotool): skipped, saying what is missing,
/// on a machine without them, but run (and failed) when RONDAVO_TEST_ENGINES_REQUIRED=1, as on CI, where
/// .ci/setup-openbox.sh installs them.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        bool required = Environment.GetEnvironmentVariable("RONDAVO_TEST_ENGINES_REQUIRED") is "1" or "true";
        if (!required && WindowManager.Missing() is { } why)
        {
            Skip = why;
        }
    }
}
