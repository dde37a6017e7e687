namespace Platform.Storage;

/// <summary>Where the game keeps what it can make again (baked pictures): the user's cache folder.</summary>
public static class CacheFolder
{
    public const string EnvironmentVariable = "AMIR_CACHE_DIR";

    private const string FolderName = "AmirStory";

    /// <summary>The folder named by AMIR_CACHE_DIR, else the XDG cache folder on Linux, else the local application data.</summary>
    public static string Choose()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        if (OperatingSystem.IsLinux())
        {
            // As with the data folder, a relative XDG_CACHE_HOME is invalid and ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            {
                return Path.Combine(xdg, FolderName);
            }
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(home, ".cache", FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName, "Cache");
    }
}
