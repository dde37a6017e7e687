namespace Platform.Audio;

/// <summary>What a sound part plays: a pitched wave, or noise (which ignores the frequency).</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
    PinkNoise,
}
