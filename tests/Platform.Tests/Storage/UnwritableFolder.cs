using System.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>
/// Makes a folder that the tests' process cannot write into until disposed: read and enter only, and for
/// root, whom modes do not stop, the file system's immutable attribute as well.
/// </summary>
public sealed class UnwritableFolder : IDisposable
{
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
        UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    /// <summary>Whether this machine lets a test make a folder unwritable for itself: root on a file system without the immutable attribute cannot.</summary>
    public static bool Possible { get; } = Probe();

    public UnwritableFolder(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("folder modes are a Unix thing");
        }
        _mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, ReadOnly);
        if (CanWrite(path))
        {
            _immutable = Attribute("+i");
        }
        Assert.False(CanWrite(path), $"{path} cannot be made unwritable here (root on a file system without the immutable attribute?)");
    }

    public void Dispose()
    {
        if (_immutable)
        {
            Attribute("-i");
        }
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_path, _mode);
        }
    }

    private static bool Probe()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        var folder = Directory.CreateTempSubdirectory("amir-unwritable-probe-").FullName;
        try
        {
            using var _ = new UnwritableFolder(folder);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private bool Attribute(string change)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(change);
        start.ArgumentList.Add(_path);
        try
        {
            using var chattr = Process.Start(start)!;
            chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No chattr on this machine.
            return false;
        }
    }
}
