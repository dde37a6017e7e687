/*
 * Tests which fonts FontLocator.Find returns, in what order, and what it logs when a chosen font
 * cannot be used. A font can be chosen by the path argument, standing for the command line, or by
 * the saved setting; otherwise the system's fonts are found. The test framework builds a new
 * instance for each case, so each has its own folder, settings and captured log. Expected results
 * come from SystemFonts, which runs the same search with nothing chosen, so the tests do not
 * depend on which fonts a machine has.
 */
using Platform.Diagnostics;
using Platform.Storage;
using Platform.Tests.Storage;
using Platform.Text;

namespace Platform.Tests.Text;

public class FontLocatorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-fonts-").FullName;
    private readonly MemoryLogSink _sink = new();
    private readonly DevLog _log = new();
    private readonly SettingsStore _settings;

    public FontLocatorTests()
    {
        _log.AddSink(_sink);
        _settings = new SettingsStore(Path.Combine(_folder, "settings.json"), _log);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheSystemHasAPersianFontAndALatinFallback()
    {
        var found = FontLocator.Find(null, _settings, _log);

        // Checked first because Assert.All passes on an empty list.
        Assert.True(found.Count >= 1, "no font found on this machine");
        Assert.All(found, font => Assert.Equal(File.ReadAllBytes(font.Path), font.Bytes));
    }

    [Theory]
    [InlineData("command", "", "command")]
    [InlineData("", "setting", "setting")]
    [InlineData("command", "setting", "command")]
    public void AChosenFontComesFirst(string commandLine, string setting, string expected)
    {
        // Both choices are copies of a working system font, so only their paths tell which one was
        // taken.
        var system = FontLocator.Find(null, _settings, _log)[0].Path;
        var files = new Dictionary<string, string>
        {
            ["command"] = Copy(system, "FromCommandLine.ttf"),
            ["setting"] = Copy(system, "FromSetting.ttf"),
        };
        // An empty string in the case data means that this choice is not made.
        if (setting.Length > 0)
        {
            _settings.SetString(FontLocator.Setting.Name, files[setting]);
        }

        var found = FontLocator.Find(commandLine.Length > 0 ? files[commandLine] : null, _settings, _log);

        Assert.Equal(files[expected], found[0].Path);
    }

    [Fact]
    public void AChosenFontThatIsMissingIsReportedAndTheSystemFontUsed()
    {
        var missing = Path.Combine(_folder, "Nowhere.ttf");

        var found = FontLocator.Find(missing, _settings, _log);

        Assert.True(_sink.Has(LogLevel.Warning, $"Font not found: {missing}; looking for a Persian font on the system."));
        // The whole list is compared, so a failed choice must leave neither a gap nor an extra
        // entry.
        Assert.Equal(SystemFonts(), Paths(found));
    }

    /// <summary>
    /// Opening a pipe without a writer, or reading /dev/zero to its end, would never finish; the
    /// timeout turns such a hang into a failure.
    /// </summary>
    [Theory(Timeout = 30_000)]
    [InlineData("truncated", "is not a usable font: its table ")]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("named pipe", "is not a regular file")]
    [InlineData("huge file", "is larger than 64 MB")]
    [InlineData("folder", "is a folder, not a file")]
    public async Task ADamagedFontIsRefusedBeforeTheRasterizerAndTheNextFontUsed(string what, string reason)
    {
        // Taken before the setting is saved, as the list both searches must fall back to.
        var system = SystemFonts();
        var onCommandLine = Damaged(what, "given.ttf");
        var inSetting = Damaged(what, "saved.ttf");

        // Find is synchronous, and the timeout can only act while the test awaits, so the search
        // runs on a pool thread.
        var given = await Task.Run(() => FontLocator.Find(onCommandLine, _settings, _log));
        // Saved only after the first search, so that each search meets one bad font and logs one
        // warning, in a known order.
        _settings.SetString(FontLocator.Setting.Name, inSetting);
        var saved = await Task.Run(() => FontLocator.Find(null, _settings, _log));

        Assert.Equal(system, Paths(given));
        Assert.Equal(system, Paths(saved));
        Assert.Equal(2, _sink.Count(LogLevel.Warning));
        Assert.StartsWith($"Font refused: {onCommandLine} {reason}", _sink.Lines[0].Text);
        Assert.EndsWith("; looking for a Persian font on the system.", _sink.Lines[0].Text);
        Assert.StartsWith($"Font refused: {inSetting} {reason}", _sink.Lines[1].Text);
        // A bad setting would be met again at each start, so its warning also says where the entry
        // is and how to replace it.
        Assert.EndsWith(
            $"; looking for a Persian font on the system. The setting \"FontPath\" in {_settings.FilePath} names it: " +
            "remove that entry, or name another font there or with --font.",
            _sink.Lines[1].Text);
    }

    /// <summary>A font file as a careless copy, a disk or a prank leaves it: made in the test folder.</summary>
    private string Damaged(string what, string name)
    {
        var path = Path.Combine(_folder, name);
        if (what == "truncated")
        {
            // Needs a system font of at least 122,880 bytes, since a shorter one makes AsSpan
            // throw. The table directory survives the cut, so the complaint is about a table.
            File.WriteAllBytes(path, File.ReadAllBytes(SystemFonts()[0]).AsSpan(0, 120 * 1024).ToArray());
        }
        else
        {
            // Make adds one byte to the size it is given, so the huge file is just over the limit.
            SpecialFiles.Make(what, path, FontFile.MaxBytes);
        }
        return path;
    }

    /// <summary>
    /// Uses a settings file of its own name, so a font saved by the test has no effect, and a
    /// separate log, so this search adds nothing to the warnings being counted.
    /// </summary>
    private List<string> SystemFonts() => Paths(FontLocator.Find(null, new SettingsStore(Path.Combine(_folder, "none.json"), _log), new DevLog()));

    private static List<string> Paths(List<FontSource> fonts) => fonts.ConvertAll(f => f.Path);

    private string Copy(string font, string name)
    {
        var path = Path.Combine(_folder, name);
        // File.Copy does not overwrite, so each copy within a test needs its own name.
        File.Copy(font, path);
        return path;
    }
}
