/*
 * Builds the paths of three executables from the solution folder and checks that each exists, so a
 * missing build fails before a launch is measured.
 */
namespace Bench;

/// <summary>The Release builds the launch figures start: the built game, the published one and this program (the reference).</summary>
public sealed record Programs(string Game, string Published, string Empty)
{
    /// <summary>
    /// StartupBenchmark deconstructs the result by position, and all three are strings, so
    /// reordering the parameters would swap programs without a compile error.
    /// </summary>
    public static Programs Find()
    {
        var root = Solution.Folder();
        var release = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0");
        var programs = new Programs(
            Path.Combine(release, "Desktop"),
            Path.Combine(release, "linux-x64", "publish", "Desktop"),
            Path.Combine(root, "bench", "bin", "Release", "net10.0", "Bench"));
        // The exception names only the first missing path, in this order.
        foreach (var program in (string[])[programs.Game, programs.Published, programs.Empty])
        {
            if (!File.Exists(program))
            {
                throw new FileNotFoundException(
                    "Build the game and the benchmarks, and publish the game, first (dotnet build -c Release; dotnet publish -c Release -r linux-x64 src/Desktop)",
                    program);
            }
        }
        return programs;
    }
}
