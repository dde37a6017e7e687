using Platform.Audio;

namespace Game.Extras;

/// <summary>A piece of the game's music in the music room: its sound, its name and the mode (dastgah) it is in.</summary>
public sealed class MusicPiece
{
    public AudioClip? clip;
    public string title = "";
    public string mode = "";

    /// <summary>Heard by whoever opens the music room: the menu's own music.</summary>
    public bool heardInMenu;

    /// <summary>The ids of the name and of the mode among the translations.</summary>
    public string TextId => "music." + clip?.id;

    public string ModeTextId => "music." + clip?.id + ".mode";
}
