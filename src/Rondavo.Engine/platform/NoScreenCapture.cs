namespace Rondavo.Platform;

/// <summary>A platform with no screen to read (a headless run): no picture is ever written.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public static readonly NoScreenCapture Instance = new();

    public bool CapturePng(string path) => false;
}
