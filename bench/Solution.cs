namespace Bench;

/// <summary>Benchmarks run from a generated folder below bench/bin; the content and the game live beside the solution.</summary>
public static class Solution
{
    public static string Folder()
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
