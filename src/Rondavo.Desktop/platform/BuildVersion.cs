using System.Reflection;
using System.Runtime.InteropServices;

namespace Rondavo.Desktop.Platform;

/// <summary>
/// The version of this build, set once for the solution (Directory.Build.props, or a release's tag): its name
/// ("1.2.3") and its code (10203), the number the game compares with the version the server announces.
/// </summary>
public static class BuildVersion
{
    public static string Name { get; } = ReadName(typeof(BuildVersion).Assembly);

    public static int Code { get; } = ReadCode(typeof(BuildVersion).Assembly);

    /// <summary>The line of --version and of the log at start.</summary>
    public static string Describe() =>
        $"Rondavo {Name} (version code {Code}, {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    /// <summary>The version name, without the build's source revision when one is appended ("1.2.3+abc").</summary>
    public static string ReadName(Assembly assembly)
    {
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = informational.IndexOf('+');
        return plus >= 0 ? informational[..plus] : informational;
    }

    /// <summary>The version code, from the assembly's "VersionCode" metadata; 0 (older than any release) without it.</summary>
    public static int ReadCode(Assembly assembly)
    {
        foreach (var meta in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "VersionCode" && int.TryParse(meta.Value, out int code))
            {
                return code;
            }
        }
        return 0;
    }
}
