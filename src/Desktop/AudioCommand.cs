using Platform.Audio;

namespace Desktop;

/// <summary>One request to the sound card's thread; the fields a kind does not use are left at their defaults.</summary>
internal readonly record struct AudioCommand(
    AudioCommandKind Kind, int Voice = 0, AudioClip? Clip = null, float Volume = 0f, float Pitch = 1f, bool Loop = false, AudioGroup Group = AudioGroup.Sfx);
