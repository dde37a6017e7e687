/*
 * Checks the order in which DataFolder.Resolve picks a folder: the argument, then the variable
 * named by DataFolder.EnvironmentVariable, then on Linux XDG_DATA_HOME and last HOME. Environment
 * variables belong to the whole process, so the constructor records them before each case and
 * Dispose puts them back. Folders that the cases name lie under a unique temporary root, which
 * Dispose removes.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

// All cases that change environment variables live in this one class, so they never run in parallel.
public sealed class DataFolderTests : IDisposable
{
    private static readonly string[] Variables = [DataFolder.EnvironmentVariable, "XDG_DATA_HOME", "HOME"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "data-folder-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string?> _saved = new();

    public DataFolderTests()
    {
        foreach (string name in Variables)
        {
            // Null records a variable that was not set; handing null back in Dispose removes it
            // again.
            _saved[name] = Environment.GetEnvironmentVariable(name);
        }
    }

    public void Dispose()
    {
        foreach ((string name, string? value) in _saved)
        {
            Environment.SetEnvironmentVariable(name, value);
        }
        // The root appears only once Resolve creates a folder below it, so a case that returns
        // early leaves nothing to delete.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void TheOverrideWinsAndIsCreated()
    {
        // The variable names a different folder, so the result shows that the argument beats it.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, Path.Combine(_root, "env"));
        string wanted = Path.Combine(_root, "cli", "nested");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void WithoutAnOverrideTheEnvironmentVariableIsUsed(string? overrideDir)
    {
        string wanted = Path.Combine(_root, "env");
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, wanted);

        Assert.Equal(wanted, DataFolder.Resolve(overrideDir));
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void OnLinuxTheXdgDataFolderIsUsedThenTheHomeFolder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // With this variable set, the lookup would stop before it reached XDG_DATA_HOME or HOME.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "home"));

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_root, "xdg"));
        Assert.Equal(Path.Combine(_root, "xdg", "AmirStory"), DataFolder.Resolve(null));

        // A relative XDG_DATA_HOME is invalid and ignored.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
        Assert.Equal(Path.Combine(_root, "home", ".local", "share", "AmirStory"), DataFolder.Resolve(null));

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        string resolved = DataFolder.Resolve(null);
        Assert.Equal(Path.Combine(_root, "home", ".local", "share", "AmirStory"), resolved);
        Assert.True(Directory.Exists(resolved));
    }
}
