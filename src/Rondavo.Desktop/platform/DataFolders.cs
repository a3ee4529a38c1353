namespace Rondavo.Desktop.Platform;

/// <summary>Where the player's data lives: the folder given with --data, else the user's data folder
/// (XDG_DATA_HOME/rondavo or ~/.local/share/rondavo on Linux, the application data folder elsewhere).
/// Never the working directory.</summary>
public static class DataFolders
{
    public const string AppFolderName = "rondavo";

    public static string Resolve(string? option, Func<string, string?> environment, bool isLinux, string home, string applicationData)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return Path.GetFullPath(option);
        }
        if (isLinux)
        {
            string? xdg = environment("XDG_DATA_HOME");
            // The XDG rules ignore a relative path.
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, AppFolderName);
            }
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(applicationData, "Rondavo");
    }

    public static string Resolve(string? option) => Resolve(
        option,
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsLinux(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
}
