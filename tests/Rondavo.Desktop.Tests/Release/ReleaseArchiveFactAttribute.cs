namespace Rondavo.Desktop.Tests.Release;

/// <summary>
/// A test of one system's release archives, made by scripts/release.sh into the folder RONDAVO_RELEASE_DIR names.
/// Skipped, saying why, when that system's archives are not there; RONDAVO_RELEASE_RIDS lists the systems whose
/// archives must be there (CI builds linux-x64), and a missing one fails.
/// </summary>
public sealed class ReleaseArchiveFactAttribute : FactAttribute
{
    public const string FolderVariable = "RONDAVO_RELEASE_DIR";
    public const string RequiredVariable = "RONDAVO_RELEASE_RIDS";

    public ReleaseArchiveFactAttribute(string rid)
    {
        bool required = (Environment.GetEnvironmentVariable(RequiredVariable) ?? "")
            .Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Contains(rid);
        if (!required && (Folder == null || !Directory.EnumerateFiles(Folder, $"rondavo-server-*-{rid}.*").Any()))
        {
            Skip = $"no release archives of {rid}: run scripts/release.sh {rid} and set {FolderVariable}=out/release";
        }
    }

    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } set ? set : null;
}
