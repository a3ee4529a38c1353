namespace Rondavo.Platform;

/// <summary>Facts about the device and the installed app.</summary>
public interface IDeviceInfo
{
    /// <summary>An identifier that stays the same for this installation.</summary>
    string UniqueIdentifier { get; }

    /// <summary>The installed build's version code, compared with the version the game server announces.</summary>
    int VersionCode { get; }

    /// <summary>The installed build's version as the player reads it ("1.2.3").</summary>
    string VersionName { get; }

    bool IsNetworkReachable { get; }

    /// <summary>The folder for files the game keeps (the log file).</summary>
    string DataFolder { get; }

    /// <summary>The folder for throw-away files (the shared screenshot).</summary>
    string CacheFolder { get; }
}
