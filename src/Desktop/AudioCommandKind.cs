namespace Desktop;

/// <summary>What the game asks of the sound card, handed to its thread (<see cref="SoundCardThread"/>).</summary>
internal enum AudioCommandKind
{
    Play,
    Stop,
    SetVoice,
    SetGroupGain,
    Release,
    ReleaseIdle,
}
