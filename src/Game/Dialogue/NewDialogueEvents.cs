namespace Game.Dialogue;

/// <summary>
/// Callbacks registered under names that content raises: dialogue keys that are no command and the
/// start events of story steps. Lives for the whole run; registrants unregister before they go.
/// </summary>
public static class NewDialogueEvents
{
    /// <summary>One entry per key that has callbacks; an entry whose last callback goes is removed.</summary>
    public static readonly Dictionary<string, Action> events = new(StringComparer.Ordinal);

    public static void Register(string key, Action action)
    {
        // Combining appends, so the same callback twice is called twice.
        events[key] = events.TryGetValue(key, out var existing) ? existing + action : action;
    }

    public static void Unregister(string key, Action action)
    {
        if (!events.TryGetValue(key, out var existing))
        {
            return;
        }
        // Removing takes away the registration of an equal callback that was added last.
        var remaining = existing - action;
        if (remaining is null)
        {
            events.Remove(key);
        }
        else
        {
            events[key] = remaining;
        }
    }

    public static void Invoke(string key)
    {
        // The delegate is immutable: callbacks that register or unregister while it runs change later calls only.
        if (events.TryGetValue(key, out var callbacks))
        {
            callbacks.Invoke();
        }
    }
}
