namespace Rondavo.Desktop.Tests.Support;

/// <summary>A test that needs a display: it runs under xvfb-run (or on the display there is) and is skipped,
/// saying why, on a machine with neither.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (WindowRunner.How() == null)
        {
            Skip = "no display: neither xvfb-run nor a DISPLAY is available (install xvfb, see .ci/setup-xvfb.sh)";
        }
    }
}
