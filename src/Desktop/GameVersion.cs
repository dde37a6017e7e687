using System.Reflection;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The game's version, as the build was given it (Directory.Build.props), and where it is shown.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The window's title.</summary>
    public static string Title { get; } = $"امیر · Amir {Text}";

    /// <summary>The log's first line: the version, the platform and the runtime, for a player's report.</summary>
    public static string LogLine { get; } =
        $"Amir {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}{(IsSelfContained ? ", self-contained" : "")})";

    // A published game carries its own runtime beside it; the built one runs on the SDK's.
    private static bool IsSelfContained => File.Exists(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "coreclr.dll" : OperatingSystem.IsMacOS() ? "libcoreclr.dylib" : "libcoreclr.so"));
}
