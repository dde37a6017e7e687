using Platform.Audio;

namespace Game.Dialogue;

/// <summary>A background sound started when its line is shown; an entry without a clip is skipped.</summary>
public sealed class DialogueAmbientSound
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop = true;
}
