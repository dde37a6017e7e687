using Game.Saves;
using Platform.Storage;

namespace Game.Extras;

/// <summary>
/// What the player has come to in any game, kept in the comforts (a new game and a replay leave it): the furthest
/// step of the story reached, the background views seen and the pieces of music heard.
/// </summary>
public static class Unlocks
{
    /// <summary>The furthest step reached, or -1 before the story's first; a game saved before this was kept counts too.</summary>
    public static int Reached(SettingsStore preferences, SettingsStore settings)
    {
        var reached = preferences.Get(SaveKeys.StoryReached);
        return settings.HasKey(SaveKeys.StoryStep) ? Math.Max(reached, settings.Get(SaveKeys.StoryStep)) : reached;
    }

    /// <summary>A step shown: the furthest one is saved, only when it is further than before.</summary>
    public static void Reach(SettingsStore preferences, int step)
    {
        if (step > preferences.Get(SaveKeys.StoryReached))
        {
            preferences.Set(SaveKeys.StoryReached, step);
            preferences.Save();
        }
    }

    public static bool Seen(SettingsStore preferences, string view) => Contains(preferences.Get(SaveKeys.ViewsSeen), view);

    public static void See(SettingsStore preferences, string view) => Add(preferences, SaveKeys.ViewsSeen, view);

    public static bool Heard(SettingsStore preferences, string clip) => Contains(preferences.Get(SaveKeys.MusicHeard), clip);

    public static void Hear(SettingsStore preferences, string clip) => Add(preferences, SaveKeys.MusicHeard, clip);

    private static bool Contains(string list, string id)
    {
        if (id.Length == 0)
        {
            return false;
        }
        foreach (var range in list.AsSpan().Split(','))
        {
            if (list.AsSpan()[range].SequenceEqual(id))
            {
                return true;
            }
        }
        return false;
    }

    private static void Add(SettingsStore preferences, SaveKey<string> key, string id)
    {
        var list = preferences.Get(key);
        if (id.Length == 0 || id.Contains(',') || Contains(list, id))
        {
            return;
        }
        preferences.Set(key, list.Length == 0 ? id : list + "," + id);
        preferences.Save();
    }
}
