using System.Net.NetworkInformation;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>Facts about this installation: its identifier, the version code of the build, whether the
/// network is there (a cheap check, remembered for a few seconds), and its folders.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly Func<bool> _loopbackServer;
    private long _checkedAt = long.MinValue;
    private bool _reachable;

    public DesktopDeviceInfo(string dataFolder, string uniqueIdentifier, Func<bool> serverIsLocal)
    {
        DataFolder = dataFolder;
        CacheFolder = Path.Combine(dataFolder, "cache");
        UniqueIdentifier = uniqueIdentifier;
        _loopbackServer = serverIsLocal;
    }

    public string UniqueIdentifier { get; }

    public int VersionCode => BuildVersion.Code;

    public string VersionName => BuildVersion.Name;

    public string DataFolder { get; }

    public string CacheFolder { get; }

    public bool IsNetworkReachable
    {
        get
        {
            if (_loopbackServer())
            {
                // A server on this machine is always in reach.
                return true;
            }
            long now = Environment.TickCount64;
            if (now - _checkedAt > 5000)
            {
                _checkedAt = now;
                try
                {
                    _reachable = NetworkInterface.GetIsNetworkAvailable();
                }
                catch (NetworkInformationException)
                {
                    _reachable = false;
                }
            }
            return _reachable;
        }
    }
}
