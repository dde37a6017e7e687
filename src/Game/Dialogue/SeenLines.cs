using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Dialogue;

/// <summary>
/// The lines this player has already been shown, kept in the data folder across runs and new games: a
/// line counts as seen while its text is the one that was shown (an edited line is new again). The store
/// writes atomically and moves a file it cannot read aside, starting with nothing seen.
/// </summary>
public sealed class SeenLines
{
    public const string FileName = "seen-lines.json";

    private readonly SettingsStore _store;
    private bool _changed;

    public SeenLines(string dataFolder, DevLog log)
    {
        _store = new SettingsStore(Path.Combine(dataFolder, FileName), log);
    }

    public bool WasSeen(NewDialogueData dialogue, int index)
    {
        var key = Key(dialogue, index);
        return _store.HasKey(key) && _store.GetInt(key) == TextHash(dialogue.lines[index].text);
    }

    public void MarkSeen(NewDialogueData dialogue, int index)
    {
        var key = Key(dialogue, index);
        var hash = TextHash(dialogue.lines[index].text);
        if (!_store.HasKey(key) || _store.GetInt(key) != hash)
        {
            _store.SetInt(key, hash);
            _changed = true;
        }
    }

    /// <summary>Writes what changed since the last save.</summary>
    public void Save()
    {
        if (_changed)
        {
            _store.Save();
            _changed = false;
        }
    }

    private static string Key(NewDialogueData dialogue, int index) => dialogue.id + "#" + index;

    // FNV-1a: the same number on every run (string.GetHashCode is not).
    private static int TextHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return unchecked((int)hash);
    }
}
