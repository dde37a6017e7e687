using Platform.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// What the sound card's thread keeps of a clip: its compact form while it is prepared (read from the sound
/// cache or rendered, on a worker), and for a short one the sound uploaded whole with its free aliases.
/// </summary>
internal sealed class CardClip
{
    public CardClip(AudioClip clip, Task<CompactSound?> preparing)
    {
        Clip = clip;
        Preparing = preparing;
    }

    public AudioClip Clip { get; }
    public Task<CompactSound?> Preparing { get; }

    /// <summary>True once there is nothing to wait for: prepared, or failed, or decoded by the card from its file.</summary>
    public bool Ready => Preparing.IsCompleted;

    /// <summary>The compact form, null when the clip has nothing to play or is decoded from its file.</summary>
    public CompactSound? Compact => Preparing.IsCompletedSuccessfully ? Preparing.Result : null;

    /// <summary>The sound uploaded whole, once a voice has played it.</summary>
    public Sound? Whole { get; set; }

    /// <summary>Sounds of it (the whole one, aliases of it) that no voice is using.</summary>
    public Stack<Sound> Free { get; } = new();

    /// <summary>Aliases made for voices that played at once; unloaded before the whole sound.</summary>
    public List<Sound> Aliases { get; } = [];

    /// <summary>Voices that hold it now.</summary>
    public int Voices { get; set; }

    /// <summary>Once reported, a clip that cannot play is not reported again.</summary>
    public bool Failed { get; set; }
}
