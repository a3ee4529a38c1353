using System.Reflection;
using System.Runtime.InteropServices;

namespace Rondavo.Server;

/// <summary>The server's version, the same as the game's of one release (one version for the solution): its name
/// and its code, the number a game of this release compares with the version announcement.</summary>
public static class ServerVersion
{
    public static string Name { get; } = ReadName();

    public static int Code { get; } = ReadCode();

    /// <summary>The line of --version and of the log at start.</summary>
    public static string Describe() =>
        $"Rondavo.Server {Name} (version code {Code}, {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    private static string ReadName()
    {
        var assembly = typeof(ServerVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = informational.IndexOf('+');
        return plus >= 0 ? informational[..plus] : informational;
    }

    private static int ReadCode()
    {
        foreach (var meta in typeof(ServerVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "VersionCode" && int.TryParse(meta.Value, out int code))
            {
                return code;
            }
        }
        return 0;
    }
}
