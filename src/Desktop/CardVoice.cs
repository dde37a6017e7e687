using Platform.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>A voice on the sound card's thread: a sound of its clip, or a stream fed from the clip's compact form.</summary>
internal sealed class CardVoice(CardClip clip, float volume, float pitch, bool loop, AudioGroup group)
{
    public CardClip Clip { get; } = clip;
    public float Volume { get; set; } = volume;
    public float Pitch { get; set; } = pitch;
    public bool Loop { get; } = loop;
    public AudioGroup Group { get; } = group;

    /// <summary>True until its clip is ready and it has started (or found it cannot).</summary>
    public bool Waiting { get; set; } = true;

    public Sound? Sound { get; set; }
    public AudioStream? Stream { get; set; }
    public SoundStream? Reader { get; set; }
}
