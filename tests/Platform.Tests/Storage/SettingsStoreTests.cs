/*
 * Checks that settings survive a restart, that only a save touches the file, and that damaged
 * files or failing disks never stop the store from working. A restart is played by building a
 * second store over the same path, which sees only what the first one saved. All stores in a test
 * log to one sink, so an empty sink means that nothing was reported on loading or saving. The
 * later tests put bad files, folders and blocked paths where the settings, their temporary file or
 * their set-aside copy would go.
 */
using System.Text;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The folder's name is new for each test case, since xUnit builds the class again for each
    /// one; no case sees another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;
    private readonly MemoryLogSink _sink = new();
    private readonly DevLog _log = new();

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "settings.json");
        _log.AddSink(_sink);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Holds the values a text format loses most easily: negative zero, the smallest and largest
    /// floats, a third that has no short decimal form, and NaN and the infinities, for which JSON
    /// has no number.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5e-7f, float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsSurviveARestartBitForBit(float value)
    {
        var store = new SettingsStore(_path, _log);
        store.SetFloat("f", value);
        store.Save();

        // The default of 42 is not among the values, so a key lost on the way cannot pass for a
        // loaded one.
        float loaded = new SettingsStore(_path, _log).GetFloat("f", 42f);

        // Bits are compared because 0 and -0 count as equal as floats, which would hide a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded));
        Assert.Empty(_sink.Lines);
    }

    /// <summary>Saves asked for inside are one save at the end, nested or not: the file holds all of the changes or none.</summary>
    [Fact]
    public void SavesAskedForTogetherReachTheFileOnceAtTheEnd()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("PLAYER_COINS", 1000);
        store.Save();
        var seen = new List<int>();

        store.SaveTogether(() =>
        {
            store.SetInt("PLAYER_COINS", 1500);
            store.Save();
            // Read through a new store, because the one being changed would answer 1500 from
            // memory.
            seen.Add(new SettingsStore(_path, _log).GetInt("PLAYER_COINS"));
            store.SaveTogether(() =>
            {
                store.SetString("given", "yes");
                store.Save();
            });
            // The inner run has ended, yet the file must still say 1000: only the end of the
            // outermost run writes.
            seen.Add(new SettingsStore(_path, _log).GetInt("PLAYER_COINS"));
        });

        Assert.Equal([1000, 1000], seen);
        var after = new SettingsStore(_path, _log);
        Assert.Equal((1500, "yes"), (after.GetInt("PLAYER_COINS"), after.GetString("given")));
        // The handler's exception must reach the caller, and the run it broke off must still be
        // closed, or the save of 2500 below would wait for an end that never comes.
        Assert.Throws<InvalidOperationException>(() => store.SaveTogether(() =>
        {
            store.SetInt("PLAYER_COINS", 2000);
            store.Save();
            throw new InvalidOperationException("a handler failed");
        }));
        // Later saves are not held by a run that failed.
        store.SetInt("PLAYER_COINS", 2500);
        store.Save();
        Assert.Equal(2500, new SettingsStore(_path, _log).GetInt("PLAYER_COINS"));
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("CurrentStoryStep", 7);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("ShagerdType", "VIP");
        store.SetString("empty", "");
        // Mixes right-to-left text, a line break, quotes, a tab, a backslash, a zero-width
        // non-joiner and an emoji that takes two UTF-16 units, so both escaping and encoding are
        // tried.
        store.SetString("tricky", "سکه کافی نیست\n\"quoted\"\t\\ \u200c 🙂");
        store.SetFloat("MusicVolume", 0.35f);
        store.Save();

        var reloaded = new SettingsStore(_path, _log);

        Assert.Equal(7, reloaded.GetInt("CurrentStoryStep"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal("VIP", reloaded.GetString("ShagerdType"));
        Assert.True(reloaded.HasKey("empty"));
        // The default differs from the stored value, which tells a saved empty string from a
        // missing key.
        Assert.Equal("", reloaded.GetString("empty", "absent"));
        Assert.Equal("سکه کافی نیست\n\"quoted\"\t\\ \u200c 🙂", reloaded.GetString("tricky"));
        Assert.Equal(0.35f, reloaded.GetFloat("MusicVolume"));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void ChangesReachTheFileOnlyOnSave()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("kept", 1);
        store.SetInt("deleted", 2);
        store.Save();

        store.DeleteKey("deleted");
        store.SetInt("unsaved", 3);
        // The deletion and the new key live only in memory so far, so a fresh store still sees the
        // file as last saved.
        Assert.True(new SettingsStore(_path, _log).HasKey("deleted"));
        Assert.False(new SettingsStore(_path, _log).HasKey("unsaved"));

        store.Save();
        var reloaded = new SettingsStore(_path, _log);
        Assert.False(reloaded.HasKey("deleted"));
        Assert.Equal(3, reloaded.GetInt("unsaved"));

        store.DeleteAll();
        Assert.False(store.HasKey("kept"));
        store.Save();
        Assert.False(new SettingsStore(_path, _log).HasKey("kept"));
    }

    [Fact]
    public void AKeyHoldsOneTypeAndOtherTypesReadAsTheDefault()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("k", 5);
        // Setting the key as a string drops its integer: the read below gives the default -1, not
        // 5.
        store.SetString("k", "text");

        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(9f, store.GetFloat("k", 9f));
        Assert.Equal("text", store.GetString("k"));

        store.SetFloat("k", 2f);
        store.Save();
        var reloaded = new SettingsStore(_path, _log);
        Assert.Equal(2f, reloaded.GetFloat("k"));
        Assert.Equal("fallback", reloaded.GetString("k", "fallback"));
        Assert.Equal(0, reloaded.GetInt("k"));

        Assert.Equal(0, reloaded.GetInt("absent"));
        Assert.Equal(0f, reloaded.GetFloat("absent"));
        Assert.Equal("", reloaded.GetString("absent"));
        Assert.Equal("Crash", reloaded.GetString("absent", "Crash"));
    }

    [Fact]
    public void AMissingFileIsAnEmptyStoreAndNothingIsWrittenBeforeSave()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("a", 1);

        Assert.Empty(_sink.Lines);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // Apart from the first few, these are well-formed JSON that breaks a rule of the store:
        // known sections only, values of the section's type, numbers in range and a key in one
        // section. For example, 3000000000 is above the largest int, 2147483647, and 1e39 is above
        // the largest float, about 3.4e38.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "garbage", [0x00, 0xFF, 0x13, 0x37] },
            { "not JSON", Encoding.UTF8.GetBytes("CurrentStoryStep=3") },
            { "an array", Encoding.UTF8.GetBytes("[1, 2]") },
            { "a section that is no object", Encoding.UTF8.GetBytes("{\"ints\": [1]}") },
            { "an unknown section", Encoding.UTF8.GetBytes("{\"bools\": {\"a\": true}}") },
            { "text among the integers", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": \"3\"}}") },
            { "a fraction among the integers", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1.5}}") },
            { "an integer beyond 32 bits", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 3000000000}}") },
            { "a word among the floats", Encoding.UTF8.GetBytes("{\"floats\": {\"a\": \"loud\"}}") },
            { "a float beyond range", Encoding.UTF8.GetBytes("{\"floats\": {\"a\": 1e39}}") },
            { "a number among the strings", Encoding.UTF8.GetBytes("{\"strings\": {\"a\": 3}}") },
            { "null among the strings", Encoding.UTF8.GetBytes("{\"strings\": {\"a\": null}}") },
            { "a key in two sections", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1}, \"strings\": {\"a\": \"x\"}}") },
            { "a broken escape", Encoding.UTF8.GetBytes("{\"strings\": {\"a\": \"\\uD800\"}}") },
        };
        byte[] good = Encoding.UTF8.GetBytes("{\"ints\": {\"CurrentStoryStep\": 12}, \"strings\": {\"FOLLOWERS\": \"a,b\"}}");
        // The good text is 67 bytes, so the cuts fall at 1, 10, 19 and so on up to 64. The outer
        // brace closes on the last byte, so no cut leaves a complete document.
        for (int cut = 1; cut < good.Length; cut += 9)
        {
            data.Add("truncated at " + cut, good[..cut]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string what, byte[] bytes)
    {
        File.WriteAllBytes(_path, bytes);

        var store = new SettingsStore(_path, _log);

        string aside = _path + ".corrupt-1";
        // These two keys occur in the bad files, some with valid values, so their absence shows
        // that a bad file is dropped whole and not loaded in part.
        Assert.False(store.HasKey("CurrentStoryStep"), what);
        Assert.False(store.HasKey("a"), what);
        Assert.False(File.Exists(_path), what);
        // The set-aside copy keeps the exact bytes, so a player's damaged progress can still be
        // looked into.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        LogLine warning = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(_path, warning.Text);
        Assert.Contains(aside, warning.Text);

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(_path, _log).GetInt("fresh"));
        // Still the one warning from the first load: the file saved since then loads without
        // another.
        Assert.Single(_sink.Lines);
    }

    [Theory(Timeout = 20_000)]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("named pipe", "is not a regular file")]
    [InlineData("huge file", "is larger than 4 MB")]
    public async Task APathThatIsNoSettingsFileIsMovedAsideUnread(string what, string reason)
    {
        SpecialFiles.Make(what, _path, SettingsStore.MaxFileBytes);

        // The constructor reads the path and could block on a pipe. Run on another thread, it
        // leaves the test free to be stopped by its timeout.
        var store = await Task.Run(() => new SettingsStore(_path, _log));

        LogLine warning = Assert.Single(_sink.Lines);
        Assert.Equal((LogLevel.Warning, true), (warning.Level, warning.Text.StartsWith($"Settings file {_path} {reason}", StringComparison.Ordinal)));
        Assert.Contains("moved it to " + _path + ".corrupt-1", warning.Text);
        // Moving the odd file away freed the path, so saving works at once.
        Assert.Null(store.SaveProblem);
        store.SetInt("CurrentStoryStep", 3);
        store.Save();
        Assert.Equal(3, new SettingsStore(_path, _log).GetInt("CurrentStoryStep"));
    }

    [Fact(Timeout = 20_000)]
    public async Task AFolderNamedLikeTheSettingsIsLeftAloneAndEverySaveSaysProgressIsNotSaved()
    {
        // The folder inside makes it visible if the store removed or emptied the one in its way.
        Directory.CreateDirectory(Path.Combine(_path, "kept"));

        var store = await Task.Run(() => new SettingsStore(_path, _log));
        store.SetInt("CurrentStoryStep", 3);
        store.Save();

        Assert.Equal($"{_path} is a folder, not a file", store.SaveProblem);
        // The whole log is compared: one warning from loading and one error from the save, in that
        // order.
        Assert.Equal(
            [
                new LogLine(LogLevel.Warning, $"Settings file {_path} is a folder, not a file; started with empty settings, and progress cannot be saved."),
                new LogLine(LogLevel.Error, $"Settings not saved: {_path} is a folder, not a file."),
            ],
            _sink.Lines);
        Assert.True(Directory.Exists(Path.Combine(_path, "kept")));
        // Only files are listed, so the folder itself does not count; no temporary or set-aside
        // file may remain.
        Assert.Empty(Directory.GetFiles(_folder));

        Directory.Delete(_path, recursive: true);
        // The same store recovers once the path is free, and writes the 3 it kept in memory
        // through the failed save.
        store.Save();
        Assert.Null(store.SaveProblem);
        Assert.Equal(3, new SettingsStore(_path, _log).GetInt("CurrentStoryStep"));
    }

    [Fact]
    public void EarlierSetAsideFilesAreKept()
    {
        // Number 1 is taken, so the new bad file must go to number 2 and not replace the earlier
        // copy.
        File.WriteAllText(_path + ".corrupt-1", "first");
        File.WriteAllText(_path, "second");

        _ = new SettingsStore(_path, _log);

        Assert.Equal("first", File.ReadAllText(_path + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(_path + ".corrupt-2"));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        // The first three bytes are the UTF-8 byte order mark, which some text editors put before
        // the text.
        File.WriteAllBytes(_path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 4}}")]);

        Assert.Equal(4, new SettingsStore(_path, _log).GetInt("a"));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void ABadFileThatCannotBeMovedAsideIsNeverSavedOver()
    {
        File.WriteAllText(_path, "{ torn");
        // A folder where the set-aside copy would go makes the rename fail.
        Directory.CreateDirectory(_path + ".corrupt-1");

        var store = new SettingsStore(_path, _log);
        Assert.Contains(_path, store.SaveProblem);
        store.SetInt("a", 1);
        // Writing now would destroy the only copy of the bad file, so the save is refused.
        store.Save();

        Assert.Equal("{ torn", File.ReadAllText(_path));
        // One error in all for the load and the refused save together.
        Assert.Equal(1, _sink.Count(LogLevel.Error));

        Directory.Delete(_path + ".corrupt-1");
        // With the way clear, this save first moves the bad file aside and then writes the
        // settings, as the two reads below show.
        store.Save();
        Assert.Null(store.SaveProblem);

        Assert.Equal("{ torn", File.ReadAllText(_path + ".corrupt-1"));
        Assert.Equal(1, new SettingsStore(_path, _log).GetInt("a"));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("temporary file is blocked")]
    [InlineData("target is a folder")]
    public void AFailedSaveLogsAnErrorAndDoesNotThrow(string failure)
    {
        string target = _path;
        switch (failure)
        {
            case "folder is a file":
                File.WriteAllText(Path.Combine(_folder, "plain"), "");
                // The path runs through a plain file, so its folder can be neither found nor
                // created.
                target = Path.Combine(_folder, "plain", "settings.json");
                break;
            case "temporary file is blocked":
                // A folder under the temporary file's name keeps the save from writing there.
                Directory.CreateDirectory(_path + ".tmp");
                break;
            default:
                Directory.CreateDirectory(_path);
                Directory.CreateDirectory(Path.Combine(_path, "inside"));
                break;
        }
        var store = new SettingsStore(target, _log);
        // Loading may already have logged, as it does when the target is a folder; clearing leaves
        // only what the save reports.
        _sink.Lines.Clear();
        store.SetInt("a", 1);

        store.Save();

        LogLine error = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(target, error.Text);
        Assert.Contains(target, store.SaveProblem);
        // The failed save costs nothing in memory, so the game can play on with the value.
        Assert.Equal(1, store.GetInt("a"));
    }

    /// <summary>Held, the store plays on in memory: nothing reaches the file, and the release brings back what it held.</summary>
    [Fact]
    public void AHeldStoreWritesNothingAndItsReleaseBringsBackWhatItHeld()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("step", 5);
        store.SetString("followers", "Teymoor");
        store.Save();
        // Kept as bytes, so that any rewrite during the hold that changes the file shows up.
        var before = File.ReadAllBytes(_path);

        store.Hold();
        // The three changes cover a changed, a deleted and an added key, and the release must undo
        // each: step returns to 5, followers comes back and volume goes.
        store.SetInt("step", 22);
        store.DeleteKey("followers");
        store.SetFloat("volume", 0.5f);
        store.Save();

        Assert.True(store.IsHeld);
        Assert.Equal(22, store.GetInt("step"));
        Assert.Equal(before, File.ReadAllBytes(_path));
        // The held save must not even begin, so no temporary file appears either.
        Assert.False(File.Exists(_path + ".tmp"));

        store.Release();
        Assert.Equal(5, store.GetInt("step"));
        Assert.Equal("Teymoor", store.GetString("followers"));
        Assert.False(store.HasKey("volume"));
        // After the release the store writes again, and continues from the restored values.
        store.SetInt("step", 6);
        store.Save();
        Assert.Equal(6, new SettingsStore(_path, _log).GetInt("step"));
    }
}
