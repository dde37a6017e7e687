using System.Xml.Linq;

namespace Desktop.Tests;

/// <summary>The source tree the tests were built from: the tests run from the build output beside it.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>The version Directory.Build.props sets, the one the game is built with.</summary>
    public static string Version =>
        XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Amir.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no Amir.sln above " + AppContext.BaseDirectory);
    }
}
