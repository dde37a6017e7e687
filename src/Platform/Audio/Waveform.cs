namespace Platform.Audio;

/// <summary>
/// What a sound part plays: a pitched wave, or noise (which ignores the frequency). A pluck is a
/// plucked or struck string (santur, tar): a burst of noise ringing in a tuned delay line.
/// </summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
    PinkNoise,
    Pluck,
}
