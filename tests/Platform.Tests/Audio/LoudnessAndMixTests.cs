/*
 * These tests check loudness metering, voice ducking, group volumes and the recording device
 * against numbers worked out by hand. Tones of known amplitude go in, and the results are read as
 * meter values, as the linear gain a device was given per group, or as recorded stems and WAV
 * bytes. The ducking tests step a headless host through simulated time, so each assertion depends
 * on the steps before it. The last test drives the device without a host and supplies its clock
 * through Tick.
 */
using Platform.Audio;
using Platform.Hosting;

namespace Platform.Tests.Audio;

public sealed class LoudnessAndMixTests
{
    /// <summary>
    /// The phase is computed from the sample index rather than accumulated, so rounding does not
    /// build up over long tones. The sample count is truncated to a whole number.
    /// </summary>
    private static float[] Sine(float amplitude, float hz, float seconds, int rate)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        }
        return samples;
    }

    /// <summary>
    /// The length is derived from the sample count and rate, so the two cannot disagree: 48000
    /// samples at 48000 Hz give 1 s.
    /// </summary>
    private static AudioClip Clip(string id, float[] samples, int rate) => new() { id = id, samples = samples, sampleRate = rate, length = samples.Length / (float)rate };

    [Theory]
    [InlineData(1f, 48000, -3.01)]
    [InlineData(0.1f, 48000, -23.01)]
    [InlineData(0.1f, 44100, -23.01)]
    [InlineData(0.1f, 22050, -23.01)]
    public void AKiloHertzToneMeasuresAsTheStandardSays(float amplitude, int rate, double loudness)
    {
        // A full-scale sine has a mean square of 0.5, which is -3.01 dB. A tenth of the amplitude
        // takes off 20 dB, giving -23.01 at whichever rate it is sampled.
        Assert.Equal(loudness, LoudnessMeter.Measure(Sine(amplitude, 997f, 5f, rate), rate), 0.05);
    }

    [Fact]
    public void SilenceAndWhatIsFarQuieterThanTheRestAreGatedOutAndLowRumbleCountsForLittle()
    {
        const int rate = 48000;
        var tone = Sine(0.1f, 997f, 4f, rate);
        var quiet = Sine(0.001f, 997f, 4f, rate);
        // Half of these 16 seconds hold the tone, so averaging without a gate would read about 3
        // dB low, near -26. The quiet tail lies 40 dB under the tone, so it tests the gate that is
        // relative to the rest, while the zeros test silence.
        var withGaps = tone.Concat(new float[rate * 4]).Concat(tone).Concat(quiet).ToArray();

        // Only the blocks that straddle the tone's edges pull it down a little.
        Assert.Equal(-23.01, LoudnessMeter.Measure(withGaps, rate), 0.3);
        // Unweighted, this tone would also read about -23, so the limit demands at least 12 dB of
        // low-frequency attenuation.
        Assert.True(LoudnessMeter.Measure(Sine(0.1f, 20f, 4f, rate), rate) < -35.0);
        // With only zeros to measure, the result has to be negative infinity, not NaN or a floor
        // value.
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Measure(new float[rate], rate));
    }

    [Fact]
    public void MusicAndAmbienceDuckUnderAVoiceToTheDepthOverTheAttackAndComeBackAfterTheHoldOverTheRelease()
    {
        var device = new GainRecordingDevice();
        using var headless = new HeadlessHost(audio: device);
        var host = headless.Host;
        var ducking = host.Audio.Mixer.Ducking;
        var voice = host.CreateObject("Voice").AddComponent<AudioSource>();
        voice.group = AudioGroup.Voice;
        // The clip carries a length but no samples, because this test looks only at gains and at
        // when the voice ends.
        voice.clip = new AudioClip { id = "line", length = 2f };
        headless.Step();
        // Music starts at -6 dB to show that the duck adds to the set volume in decibels instead
        // of replacing it.
        host.Audio.Mixer.SetFloat(AudioMixer.MusicParameter, -6f);
        host.Audio.Mixer.SetFloat(AudioMixer.SfxParameter, 0f);
        // Reads the device's current linear gain at each call and converts it to decibels, so 0.5
        // gives about -6.02.
        float Db(AudioGroup group) => 20f * MathF.Log10(device.Gains[group]);

        voice.Play();
        // Halfway through the attack the gain should be down by half the depth in decibels. The 1
        // dB margin either way allows for frame steps.
        headless.StepSeconds(ducking.attack / 2f);
        Assert.InRange(Db(AudioGroup.Music), -6f - ducking.depth / 2f - 1f, -6f - ducking.depth / 2f + 1f);
        // The extra 0.05 s makes sure the attack is complete before the exact check; the later
        // step subtracts it again.
        headless.StepSeconds(ducking.attack / 2f + 0.05f);
        Assert.Equal(-6f - ducking.depth, Db(AudioGroup.Music), 0.01f);
        Assert.Equal(-ducking.depth, Db(AudioGroup.Ambience), 0.01f);
        Assert.Equal(1f, device.Gains[AudioGroup.Voice]);
        Assert.Equal(1f, device.Gains[AudioGroup.Sfx]);

        // The voice ends at 2 s; the music stays down through the hold, then comes back evenly.
        headless.StepSeconds(2f - ducking.attack - 0.05f + ducking.hold - 0.05f);
        Assert.Equal(-6f - ducking.depth, Db(AudioGroup.Music), 0.01f);
        // The 0.05 s uses up the rest of the hold, so the check falls at the middle of the
        // release.
        headless.StepSeconds(0.05f + ducking.release / 2f);
        Assert.InRange(Db(AudioGroup.Music), -6f - ducking.depth / 2f - 1f, -6f - ducking.depth / 2f + 1f);
        headless.StepSeconds(ducking.release / 2f + 0.05f);
        Assert.Equal(-6f, Db(AudioGroup.Music), 0.01f);
        Assert.Equal(1f, device.Gains[AudioGroup.Ambience]);
    }

    [Fact]
    public void TheRecordedMusicDucksUnderAVoiceByTheDepthAndComesBackAtTheDuckingsTimes()
    {
        const int rate = 48000;
        var recorder = new RecordingAudioDevice(rate);
        // The block disposes the host before the recorded stem is examined.
        using (var headless = new HeadlessHost(audio: recorder))
        {
            var host = headless.Host;
            var music = host.CreateObject("Music").AddComponent<AudioSource>();
            (music.group, music.loop, music.clip) = (AudioGroup.Music, true, Clip("tone", Sine(0.1f, 997f, 1f, rate), rate));
            var voice = host.CreateObject("Voice").AddComponent<AudioSource>();
            (voice.group, voice.clip) = (AudioGroup.Voice, Clip("line", Sine(0.3f, 220f, 1f, rate), rate));
            music.Play();
            headless.StepSeconds(1f);
            voice.Play();
            headless.StepSeconds(4f);
        }
        // The expected depth and times come from a fresh Ducking, so they match only while the
        // host's mixer runs on the default values.
        var ducking = new Ducking();
        var stem = recorder.Group(AudioGroup.Music);
        // Slices are indexed in tenths of a second and the cast truncates: 0.5 s reads slice 5.
        // The small offsets below keep the chosen slices clear of the ramps' corners.
        double At(double seconds) => stem.SliceLoudness((int)(seconds * 10));
        // Half a second in, the music plays alone, which gives the unducked reference for the
        // later comparisons.
        var free = At(0.5);

        Assert.Equal(-23.0, free, 0.1);
        // The voice speaks from 1 s to 2 s.
        Assert.Equal(free - ducking.depth, At(1.0 + ducking.attack + 0.05), 0.3);
        Assert.Equal(free - ducking.depth, At(2.0 + ducking.hold - 0.15), 0.3);
        // The level is changing during this slice, so the tolerance is 1 dB instead of the 0.3 dB
        // used on the flat parts.
        Assert.Equal(free - ducking.depth / 2, At(2.0 + ducking.hold + ducking.release / 2 - 0.05), 1.0);
        Assert.Equal(free, At(2.0 + ducking.hold + ducking.release + 0.05), 0.1);
        Assert.True(recorder.Mix.Peak < 1f);
    }

    [Fact]
    public void TheVoiceVolumeSetsTheVoicesUnderTheEffectsVolume()
    {
        var device = new GainRecordingDevice();
        using var headless = new HeadlessHost(audio: device);
        var mixer = headless.Host.Audio.Mixer;

        mixer.SetFloat(AudioMixer.VoiceParameter, -6f);
        mixer.SetFloat(AudioMixer.SfxParameter, -20f);

        // The voice setting stacks on the effects setting: -6 and -20 make -26 dB, and 10^(-26/20)
        // is 0.0501. Ambience follows the effects volume alone. No frame is stepped, so SetFloat
        // must reach the device by itself.
        Assert.Equal(0.0501f, device.Gains[AudioGroup.Voice], 0.001f);
        Assert.Equal(0.1f, device.Gains[AudioGroup.Sfx], 0.001f);
        Assert.Equal(0.1f, device.Gains[AudioGroup.Ambience], 0.001f);
    }

    [Fact]
    public void TheRecordingDevicePlaysAtTheClocksPaceWithVolumePitchAndTheGroupsGainAndWritesItsMixUnheldToFullScale()
    {
        const int rate = 48000;
        var wav = new MemoryStream();
        var device = new RecordingAudioDevice(rate, wav);
        // The clip's rate differs from the device's on purpose, so playback has to resample
        // without changing pitch or duration.
        var tone = Clip("tone", Sine(0.8f, 997f, 2f, 44100), 44100);
        device.SetGroupGain(AudioGroup.Music, 0.5f);
        // Sets the clock to zero before anything plays, so both sounds start at a known time.
        device.Tick(0);
        var music = device.Play(tone, 1f, 1f, true, AudioGroup.Music);
        var effect = device.Play(tone, 1f, 2f, false, AudioGroup.Sfx);
        for (var frame = 1; frame <= 240; frame++)
        {
            device.Tick(frame / 60.0);
            // At pitch 2 the two-second clip lasts one second: it still plays at frame 59 and is
            // over at frame 60.
            Assert.Equal(frame < 60, device.IsPlaying(effect));
        }
        device.Stop(music);
        device.Dispose();

        Assert.Equal(4.0, device.Mix.Seconds, 3);
        // The group gain halves 0.8 to 0.4, so the expected level is -3.01 - 7.96 = -10.97.
        Assert.Equal(-3.01 + 20 * Math.Log10(0.8 * 0.5), device.Group(AudioGroup.Music).Integrated(), 0.1);
        // The effect, at twice the pitch, plays its two seconds in one, an octave up: a tone at 0.8 that the
        // weighting's shelf lifts by 1.65 dB at 2 kHz.
        Assert.Equal(-3.01 + 20 * Math.Log10(0.8) + 1.65, device.Group(AudioGroup.Sfx).Integrated(), 0.2);
        // The peaks can add up to at most 0.4 + 0.8 = 1.2. A peak above 1.05 shows that the mix is
        // not clamped at full scale.
        Assert.InRange(device.Mix.Peak, 1.05f, 1.21f);
        // A closed memory stream still gives what was written to it.
        var (samples, wavRate) = WavReader.Read(wav.ToArray());
        Assert.Equal(rate, wavRate);
        Assert.Equal(4 * rate, samples.Length);
        // The reader holds samples to full scale; the file itself keeps what went over.
        Assert.Equal(1f, samples.Max(MathF.Abs));
        // Views the bytes from offset 58 onward directly as 32-bit floats, bypassing the reader's
        // clamp. The offset depends on the header layout the device writes.
        Assert.Equal(device.Mix.Peak, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(wav.ToArray().AsSpan(58)).ToArray().Max(MathF.Abs));
    }
}
