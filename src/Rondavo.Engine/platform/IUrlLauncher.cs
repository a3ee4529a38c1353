namespace Rondavo.Platform;

public interface IUrlLauncher
{
    /// <summary>Opens a link; false when nothing could open it.</summary>
    bool Open(string url);
}
