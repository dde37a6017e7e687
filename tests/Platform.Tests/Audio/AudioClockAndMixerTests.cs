/*
 * Covers the timing of voices on the silent audio device and the conversion of mixer settings into
 * group gains. No sound is played: a test moves the clock by calling Tick or by stepping a
 * headless host, then asks whether a voice is still playing. The mixer test uses a
 * GainRecordingDevice to see which gains reach the device.
 */
using Platform.Audio;
using Platform.Hosting;

namespace Platform.Tests.Audio;

public sealed class AudioClockAndMixerTests
{
    private static readonly AudioClip HalfSecond = new() { id = "half", length = 0.5f };

    /// <summary>
    /// The time is the clip's length divided by the size of the pitch: 0.5 s at pitch 2 takes 0.25
    /// s, and pitch -2 takes just as long.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    [InlineData(-2f, 0.25)]
    public void AVoicePlaysExactlyUntilItsLengthOverPitchHasPassed(float pitch, double seconds)
    {
        var device = new SilentAudioDevice();
        // Starting the clock at 10 shows that a voice is timed from the moment it is played, not
        // from zero.
        device.Tick(10.0);
        var voice = device.Play(HalfSecond, 1f, pitch, false, AudioGroup.Sfx);

        device.Tick(10.0 + seconds - 1e-6);
        Assert.True(device.IsPlaying(voice));
        device.Tick(10.0 + seconds);
        Assert.False(device.IsPlaying(voice));
    }

    [Fact]
    public void ALoopKeepsPlayingUntilStoppedAndStopEndsAVoiceAtOnce()
    {
        var device = new SilentAudioDevice();
        device.Tick(0.0);
        var loop = device.Play(HalfSecond, 1f, 1f, true, AudioGroup.Music);
        var once = device.Play(HalfSecond, 1f, 1f, false, AudioGroup.Sfx);

        device.Tick(60.0);
        Assert.True(device.IsPlaying(loop));
        device.Stop(loop);
        // This voice already ended by itself before the tick at 60 s, so stopping it, even twice,
        // must do no harm.
        device.Stop(once);
        device.Stop(once);

        Assert.False(device.IsPlaying(loop));
        Assert.False(device.IsPlaying(once));
        Assert.NotEqual(loop, device.Play(HalfSecond, 1f, 1f, false, AudioGroup.Sfx));
    }

    [Fact]
    public void ASourceOnTheSilentDeviceStopsPlayingWhenItsClipWouldEnd()
    {
        using var headless = new HeadlessHost();
        headless.Step(1);
        var source = headless.Host.CreateObject("Speaker").AddComponent<AudioSource>();
        source.clip = HalfSecond;
        source.Play();

        // The half-second clip lasts exactly thirty steps, so it still plays after 29 and ends on
        // the next.
        headless.Step(29);
        Assert.True(source.isPlaying);
        headless.Step(1);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// The gain is 10^(dB / 20), so -20 dB gives 0.1; at -80 dB and below, silence is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.995f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    public void DecibelsBecomeLinearGains(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 0.001f);
    }

    [Fact]
    public void TheMixersParametersSetTheirGroupsGainsAndUnknownNamesAreRefused()
    {
        var device = new GainRecordingDevice();
        var dataFolder = Path.Combine(Path.GetTempPath(), "mixer-" + Guid.NewGuid().ToString("N"));
        try
        {
            var mixer = new GameHost(new HostOptions { DataFolder = dataFolder, AudioDevice = device }).Audio.Mixer;

            Assert.True(mixer.SetFloat(AudioMixer.MusicParameter, -6f));
            Assert.True(mixer.SetFloat(AudioMixer.SfxParameter, -80f));
            Assert.False(mixer.SetFloat("MasterVolume", 0f));

            Assert.Equal(0.501f, device.Gains[AudioGroup.Music], 0.001f);
            // This comparison is exact: the plain formula would give 0.0001 at -80 dB, not zero.
            Assert.Equal(0f, device.Gains[AudioGroup.Sfx]);
            Assert.True(mixer.GetFloat(AudioMixer.MusicParameter, out var music));
            Assert.Equal(-6f, music);
            Assert.False(mixer.GetFloat("MasterVolume", out _));
        }
        finally
        {
            // The test does not create this folder itself, so the delete relies on the host having
            // made it.
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
