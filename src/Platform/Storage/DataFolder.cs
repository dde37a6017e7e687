namespace Platform.Storage;

/// <summary>Where the game keeps its settings and log.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "AMIR_DATA_DIR";

    private const string FolderName = "AmirStory";

    /// <summary>
    /// The folder given on the command line, else the one named by AMIR_DATA_DIR, else the user's data folder.
    /// The folder is created. Throws IOException or UnauthorizedAccessException when it cannot be.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string folder = Path.GetFullPath(Choose(overrideDir));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return overrideDir;
        }
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment;
        }
        if (OperatingSystem.IsLinux())
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            {
                return Path.Combine(xdg, FolderName);
            }
            // DoNotVerify: otherwise a home folder that does not exist yet comes back as "",
            // which would put the data in the working directory.
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(home, ".local", "share", FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);
    }
}
