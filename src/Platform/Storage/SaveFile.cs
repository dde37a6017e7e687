namespace Platform.Storage;

/// <summary>Which of the data folder's two stores a key is kept in.</summary>
public enum SaveFile
{
    /// <summary>settings.json, <see cref="Hosting.GameHost.Settings"/>: the story's progress and what a new game forgets or keeps.</summary>
    Settings,

    /// <summary>preferences.json, <see cref="Hosting.GameHost.Preferences"/>: the player's comforts, which a new game never touches.</summary>
    Preferences,
}
