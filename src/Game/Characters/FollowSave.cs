using Game.Saves;
using Platform.Storage;

namespace Game.Characters;

/// <summary>The saved followers: their character ids joined with ",", kept in the store so they come back after a restart.</summary>
public static class FollowSave
{
    public static List<string> GetAll(SettingsStore store)
    {
        var value = store.Get(SaveKeys.Followers);
        if (value.Length == 0)
        {
            return [];
        }
        // Empty pieces are kept: nothing matches them, so restoring skips them.
        return [.. value.Split(',')];
    }

    public static void Add(SettingsStore store, string characterID)
    {
        var ids = GetAll(store);
        if (!ids.Contains(characterID))
        {
            ids.Add(characterID);
        }
        Save(store, ids);
    }

    public static void Remove(SettingsStore store, string characterID)
    {
        var ids = GetAll(store);
        ids.Remove(characterID);
        Save(store, ids);
    }

    public static void Save(SettingsStore store, List<string> ids)
    {
        store.Set(SaveKeys.Followers, string.Join(",", ids));
        store.Save();
    }
}
