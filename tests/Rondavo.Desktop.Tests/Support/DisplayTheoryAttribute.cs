namespace Rondavo.Desktop.Tests.Support;

/// <summary>A table of tests that need a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (WindowRunner.How() == null)
        {
            Skip = "no display: neither xvfb-run nor a DISPLAY is available (install xvfb, see .ci/setup-xvfb.sh)";
        }
    }
}
