/*
 * Builds the three platform packages once with tools/package and checks them in one long test. The
 * Windows and macOS archives are only listed, while the Linux one is extracted, started for a few
 * frames and asked to install its desktop entry. Everything is written below one temporary folder:
 * the archives, the unpacked game, the fake home and the screenshot, which Dispose removes
 * together. The order matters, since the runs need the extracted tree and the log and menu checks
 * read what those runs left in the home. Child processes go through Run, which captures their
 * output and enforces a time limit.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Platform.Drawing;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The players' packages as tools/package makes them: the Linux one unpacked into an empty folder and run
/// where no .NET is installed (the SDK's folders hidden, a bare environment, a fresh home), the Windows and
/// macOS ones listed, each with the platform's own native libraries.
/// </summary>
public sealed class PackageTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Covers the whole tools/package run, which makes all three packages; going past it ends in a
    /// TimeoutException from Run.
    /// </summary>
    private static readonly TimeSpan PackageLimit = TimeSpan.FromMinutes(6);

    private readonly string _folder = Directory.CreateTempSubdirectory("amir-package-test-").FullName;

    [Fact]
    public void ThePackagesCarryTheGameAndTheLinuxOneRunsWithNoDotnetInstalled()
    {
        var packages = Directory.CreateDirectory(Path.Combine(_folder, "packages")).FullName;
        MakePackages(packages);
        // Archive names and the top folder inside each archive both start with this, so the script
        // must use the same version as Repository.Version.
        var name = $"Amir-{Repository.Version}";

        var windows = ZipEntries(Path.Combine(packages, $"{name}-win-x64.zip"));
        var mac = TarEntries(Path.Combine(packages, $"{name}-osx-arm64.tar.gz"));
        var linux = TarEntries(Path.Combine(packages, $"{name}-linux-x64.tar.gz"));
        foreach (var (rid, entries, wanted) in new[]
        {
            ("win-x64", windows, new[] { "Amir.exe", "raylib.dll", "coreclr.dll", "e_sqlite3.dll" }),
            ("osx-arm64", mac, ["Amir", "libraylib.dylib", "libcoreclr.dylib", "libe_sqlite3.dylib"]),
            ("linux-x64", linux, ["amir", "libraylib.so", "libcoreclr.so", "libe_sqlite3.so", "amir.desktop", "install-desktop-entry", "icon/amir-512.png"]),
        })
        {
            // Files under content are left out of the printed list to keep it readable; they still
            // count in the total and can be looked up below.
            output.WriteLine($"{name}-{rid}: {entries.Count} files\n  " + string.Join("\n  ", entries.Where(e => !e.Contains("/content/", StringComparison.Ordinal)).Order(StringComparer.Ordinal)));
            string[] everywhere = ["HOW-TO-START.txt", "Desktop.dll", "content/story/step-00.json", "licences/README.txt", "licences/raylib.txt", "licences/dotnet.txt", "licences/aspnetcore-third-party-notices.txt", "icon/amir-16.png", "icon/amir-256.png"];
            foreach (var file in wanted.Concat(everywhere))
            {
                // The sets compare names exactly, including case: the Windows and macOS programs
                // are "Amir" while the Linux one is "amir". A path looks like
                // "Amir-<version>-linux-x64/amir".
                Assert.True(entries.Contains($"{name}-{rid}/{file}"), $"{name}-{rid} has no {file}");
            }
        }

        Assert.True(ExecutableCarriesTheIcon(Path.Combine(packages, $"{name}-win-x64.zip"), $"{name}-win-x64/Amir.exe"), "Amir.exe carries no icon of the game's");

        var unpacked = Directory.CreateDirectory(Path.Combine(_folder, "unpacked")).FullName;
        using (var archive = new GZipStream(File.OpenRead(Path.Combine(packages, $"{name}-linux-x64.tar.gz")), CompressionMode.Decompress))
        {
            // Extracting from the tar restores the Unix file modes, which "./amir" and
            // "./install-desktop-entry" need to be started directly. With overwriting off, a file
            // packed twice makes the extraction throw.
            TarFile.ExtractToDirectory(archive, unpacked, overwriteFiles: false);
        }
        var home = Directory.CreateDirectory(Path.Combine(_folder, "home")).FullName;
        var shot = Path.Combine(_folder, "shot.png");
        var (exitCode, console) = RunWithoutDotnet(Path.Combine(unpacked, $"{name}-linux-x64"), home, "./amir", "--frames", "5", "--screenshot", shot);

        Assert.True(exitCode == 0, $"the packaged game exited with {exitCode}:\n{console}");
        var picture = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var sky = picture.Mean(new RectF(0, 0, picture.Width, 30));
        // Blue must lead green by more than 20 and red must also exceed green, so a grey, black or
        // plain green strip fails.
        Assert.True(sky.B > sky.G + 20 && sky.R > sky.G, $"the top is not the splash's dusk sky: {sky}");
        Assert.True(picture.DistinctColors() > 3000, "a flat picture");
        // Its progress and log go to the player's data folder, not beside the game.
        var log = File.ReadLines(Path.Combine(home, ".local", "share", "AmirStory", "game.log")).First();
        // The pattern is tied only to the end of the line, so a prefix before "Amir" is accepted.
        // The version is escaped because its dots would otherwise match any character.
        Assert.Matches($@"Amir {Regex.Escape(Repository.Version)} \(linux-x64, \.NET 10\.0\.\d+, self-contained\)$", log);

        var game = Path.Combine(unpacked, $"{name}-linux-x64");
        // Uses the same home as the game run, so the entry and icons land where the checks below
        // look for them.
        var (installed, told) = RunWithoutDotnet(game, home, "./install-desktop-entry");
        Assert.True(installed == 0, told);
        var entry = Path.Combine(home, ".local", "share", "applications", "amir.desktop");
        var lines = File.ReadAllLines(entry);
        // The entry must name the absolute path of the folder the game was unpacked into, since a
        // menu starts it from elsewhere.
        Assert.Contains($"Exec=\"{game}/amir\"", lines);
        Assert.Contains("Name[fa]=امیر", lines);
        Assert.Contains("Categories=Game;AdventureGame;", lines);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "amir.png")), "no icon for the menu");
        // Output is checked along with the exit code, so a remark printed by the validator fails
        // the test even when it exits with 0.
        var (valid, problems) = Run(new ProcessStartInfo("desktop-file-validate", [entry]) { RedirectStandardOutput = true, RedirectStandardError = true }, TimeSpan.FromSeconds(30));
        Assert.True(valid == 0 && problems.Trim().Length == 0, $"the desktop entry is not valid: {problems}");
    }

    /// <summary>Whether the executable holds the game's 16-pixel icon among its resources.</summary>
    private static bool ExecutableCarriesTheIcon(string zipFile, string entry)
    {
        using var zip = ZipFile.OpenRead(zipFile);
        using var stream = new MemoryStream();
        zip.GetEntry(entry)!.Open().CopyTo(stream);
        var icon = File.ReadAllBytes(Path.Combine(Repository.Root, "packaging", "icon", "amir-16.png"));
        // A plain byte search: the PNG has to be embedded unchanged, as a re-encoded icon would
        // not be found even if it looked the same.
        return stream.ToArray().AsSpan().IndexOf(icon) >= 0;
    }

    private void MakePackages(string packages)
    {
        var info = new ProcessStartInfo("bash", [Path.Combine(Repository.Root, "tools", "package"), "--out", packages])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The test host's own build variables would steer the publish's MSBuild.
        foreach (var variable in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            // ToList above has already copied the names, so removing one does not disturb the
            // enumeration.
            info.Environment.Remove(variable);
        }
        // Temporary files that the script's tools place by TMPDIR land in the test's folder and go
        // away with it.
        info.Environment["TMPDIR"] = _folder;
        var (exitCode, console) = Run(info, PackageLimit);
        output.WriteLine(console);
        Assert.True(exitCode == 0, $"tools/package failed:\n{console}");
    }

    /// <summary>
    /// Runs the command in its own mount namespace where the SDK's folders are empty, with nothing in its
    /// environment but a bare PATH, the home folder and the test display.
    /// </summary>
    private static (int ExitCode, string Console) RunWithoutDotnet(string folder, string home, params string[] command)
    {
        const string Script = """
            set -e
            for hidden in "$SDK" /usr/share/dotnet /root/.dotnet /root/.nuget /opt/nuget; do
                [ -d "$hidden" ] && mount -t tmpfs none "$hidden"
            done
            if command -v dotnet >/dev/null 2>&1; then echo "dotnet is still reachable" >&2; exit 99; fi
            exec env -i PATH=/usr/bin:/bin HOME="$GAME_HOME" DISPLAY="$GAME_DISPLAY" "$@"
            """;
        // Follows the dotnet link to its final target and takes that file's folder: a link ending
        // at /usr/share/dotnet/dotnet gives /usr/share/dotnet. When the path is not a link, that
        // same folder is the fallback.
        var sdk = Path.GetDirectoryName(Path.GetFullPath(new FileInfo("/usr/bin/dotnet").ResolveLinkTarget(true)?.FullName ?? "/usr/share/dotnet/dotnet"))!;
        // After -c and the script, bash takes "run" as $0, so "$@" holds just the command and its
        // arguments. The tmpfs mounts stay inside the new namespace and vanish with it, leaving
        // the machine's SDK visible to other processes. Mounting needs the matching privileges.
        var info = new ProcessStartInfo("unshare", ["--mount", "bash", "-c", Script, "run", .. command])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // These three only carry values into the script; its "env -i" then clears the environment,
        // and the game sees them solely as HOME and DISPLAY.
        info.Environment["SDK"] = sdk;
        info.Environment["GAME_HOME"] = home;
        info.Environment["GAME_DISPLAY"] = VirtualDisplay.Shared.Name!;
        return Run(info, TimeSpan.FromMinutes(1));
    }

    private static (int ExitCode, string Console) Run(ProcessStartInfo info, TimeSpan limit)
    {
        using var process = Process.Start(info)!;
        // Both pipes are drained while the process runs. Waiting first could hang, because a child
        // that fills a pipe's buffer blocks until someone reads it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // The whole tree is killed because the commands start children of their own, such as
            // the build under bash, which would otherwise outlive the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{info.FileName} did not end within {limit}");
        }
        // Result waits until each stream has closed. The text is all of stdout followed by all of
        // stderr, not the order in which lines were printed.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static HashSet<string> ZipEntries(string file)
    {
        using var zip = ZipFile.OpenRead(file);
        return [.. zip.Entries.Select(e => e.FullName)];
    }

    private static HashSet<string> TarEntries(string file)
    {
        using var archive = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
        using var reader = new TarReader(archive);
        var names = new HashSet<string>();
        while (reader.GetNextEntry() is { } entry)
        {
            // Tar names may begin with "./", so "./Amir-1/amir" becomes "Amir-1/amir" and matches
            // the form used for the zip.
            names.Add(entry.Name.TrimStart('.', '/'));
        }
        return names;
    }

    /// <summary>
    /// xUnit disposes the instance after the test whether it passed or failed, so the packages are
    /// not kept for a later look; the console output written to the test log is.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
