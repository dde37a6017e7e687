/*
 * Holds the table of save keys to the fields that declare it, to the architecture page and to what
 * a store does with it. The first two tests walk SaveKeys.All, so a new key must be added both
 * there and to the page before they pass. The last one writes through typed keys to a temporary
 * file and reads it back with a second store.
 */
using Game.Saves;
using Game.Tests.Content;
using Platform.Storage;

namespace Game.Tests.Saves;

/// <summary>The keys' table is the one place a key is written down: the code's rows and the page's must agree.</summary>
public class SaveKeyTableTests
{
    [Fact]
    public void EveryKeyHasItsOwnNameAndIsListedOnce()
    {
        var names = new HashSet<string>();
        foreach (var key in SaveKeys.All)
        {
            Assert.True(names.Add(key.Name), $"\"{key.Name}\" is listed twice");
        }
        // Reflection finds the public fields that are keys; equal counts and the containment check
        // together catch a key declared but left out of All.
        var fields = typeof(SaveKeys).GetFields().Where(f => typeof(ISaveKey).IsAssignableFrom(f.FieldType)).ToList();
        Assert.Equal(fields.Count, SaveKeys.All.Length);
        Assert.All(fields, f => Assert.Contains((ISaveKey)f.GetValue(null)!, SaveKeys.All));
    }

    [Fact]
    public void TheArchitecturePageListsEveryKeyAsTheCodeHasIt()
    {
        // The docs folder is looked up beside the shipped content folder, under the same parent.
        var page = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(ShippedContent.Folder())!, "docs", "ARCHITECTURE.md"));
        // A key row is known by its opening bar and quote, so another table on the page with such
        // rows would be counted too. The comparison below also holds the order.
        var rows = page.Where(l => l.StartsWith("| \"", StringComparison.Ordinal)).ToList();
        var expected = SaveKeys.All.Select(Row).ToList();
        Assert.Equal(expected, rows);
    }

    [Fact]
    public void AReadOfAnAbsentKeyGivesTheTablesDefaultAndAWriteReadsBack()
    {
        var folder = Directory.CreateTempSubdirectory("amir-keys-").FullName;
        try
        {
            var store = new SettingsStore(Path.Combine(folder, "settings.json"), new());
            Assert.Equal("Crash", store.Get(SaveKeys.IntroStage));
            Assert.Equal(1f, store.Get(SaveKeys.MusicVolume));
            Assert.Equal(0, store.Get(SaveKeys.Coins));
            store.Set(SaveKeys.Coins, 70);
            store.Set(SaveKeys.MusicVolume, 0.5f);
            store.Save();
            var again = new SettingsStore(Path.Combine(folder, "settings.json"), new());
            // Reading by the literal name pins what is written in the file: renaming the key would
            // lose players' coins even if the typed read still worked.
            Assert.Equal(70, again.GetInt("PLAYER_COINS"));
            Assert.Equal(0.5f, again.Get(SaveKeys.MusicVolume));
            again.DeleteKey(SaveKeys.Coins);
            Assert.False(again.HasKey(SaveKeys.Coins));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Must match the page character for character, so a change of format here needs the same
    /// change there. An empty default is written as "(empty)" to keep its cell visible.
    /// </summary>
    private static string Row(ISaveKey key)
    {
        var file = key.File == SaveFile.Settings ? "settings.json" : "preferences.json";
        var value = key.DefaultText.Length == 0 ? "(empty)" : key.DefaultText;
        return $"| \"{key.Name}\" | {file} | {key.Type} | {value} | `{key.Owner}` | {key.Holds} |";
    }
}
