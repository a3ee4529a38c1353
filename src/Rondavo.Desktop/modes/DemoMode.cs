namespace Rondavo.Desktop.Modes;

/// <summary>--demo: a busy game at once. No splash, the tutorial done; the lot is filled and four cars sent out
/// by the start options once the game scene runs.</summary>
internal sealed class DemoMode : RunMode
{
    public override bool ShowsSplash => false;

    public override bool SkipsTutorial => true;
}
