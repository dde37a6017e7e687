using Platform.Audio;

namespace Game.Dialogue;

/// <summary>A piece of music the story can ask for by its id.</summary>
public sealed class MusicData
{
    public string id = "";
    public AudioClip? clip;
}
