/*
 * Gives the mixer the same device that sources play through, so group gains reach their voices,
 * and passes it the host's unscaled time.
 */
using Platform.Hosting;

namespace Platform.Audio;

/// <summary>The audio device and its mixer.</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;

    internal AudioSystem(GameHost host, IAudioDevice device)
    {
        _host = host;
        Device = device;
        Mixer = new AudioMixer(device);
    }

    public IAudioDevice Device { get; }
    public AudioMixer Mixer { get; }

    internal void Tick() => Device.Tick(_host.Time.UnscaledTimePrecise);
}
