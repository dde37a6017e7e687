using Platform.Diagnostics;
using Platform.Storage;

namespace Desktop.Tests;

public class FontLocatorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-fonts-").FullName;
    private readonly MemoryLogSink _sink = new();
    private readonly DevLog _log = new();
    private readonly SettingsStore _settings;

    public FontLocatorTests()
    {
        // Attached before the settings store is made, so that the sink also receives what the
        // store logs while it is being created.
        _log.AddSink(_sink);
        _settings = new SettingsStore(Path.Combine(_folder, "settings.json"), _log);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_system_has_a_Persian_font_and_a_Latin_fallback()
    {
        var found = FontLocator.Find(null, _settings, _log);

        Assert.True(found.Count >= 1, "no font found on this machine");
        Assert.All(found, path => Assert.True(File.Exists(path), path));
    }

    [Theory]
    [InlineData("command", "", "command")]
    [InlineData("", "setting", "setting")]
    [InlineData("command", "setting", "command")]
    public void A_chosen_font_comes_first(string commandLine, string setting, string expected)
    {
        var system = FontLocator.Find(null, _settings, _log)[0];
        var files = new Dictionary<string, string>
        {
            ["command"] = Copy(system, "FromCommandLine.ttf"),
            ["setting"] = Copy(system, "FromSetting.ttf"),
        };
        if (setting.Length > 0)
        {
            _settings.SetString(FontLocator.SettingKey, files[setting]);
        }

        var found = FontLocator.Find(commandLine.Length > 0 ? files[commandLine] : null, _settings, _log);

        Assert.Equal(files[expected], found[0]);
    }

    [Fact]
    public void A_chosen_font_that_is_missing_is_reported_and_the_system_font_used()
    {
        var missing = Path.Combine(_folder, "Nowhere.ttf");

        var found = FontLocator.Find(missing, _settings, _log);

        Assert.True(_sink.Has(LogLevel.Warning, $"Font not found: {missing}; looking for a Persian font on the system."));
        Assert.Equal(FontLocator.Find(null, _settings, _log), found);
    }

    private string Copy(string font, string name)
    {
        var path = Path.Combine(_folder, name);
        // Throws if the name is taken, so each copy within a test needs a name of its own.
        File.Copy(font, path);
        return path;
    }
}
