using Platform.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// A voice on the sound card's thread: a sound of its clip, or a stream fed from the clip's compact form.
/// Kept for the next voice once it stops (a letter typed plays one), so playing allocates nothing.
/// </summary>
internal sealed class CardVoice
{
    public CardClip Clip { get; private set; } = null!;
    public float Volume { get; set; }
    public float Pitch { get; set; }
    public bool Loop { get; private set; }
    public AudioGroup Group { get; private set; }

    /// <summary>True until its clip is ready and it has started (or found it cannot).</summary>
    public bool Waiting { get; set; }

    public Sound? Sound { get; set; }
    public AudioStream? Stream { get; set; }
    public SoundStream? Reader { get; set; }

    public CardVoice Begin(CardClip clip, float volume, float pitch, bool loop, AudioGroup group)
    {
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        Group = group;
        Waiting = true;
        return this;
    }
}
