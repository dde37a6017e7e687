/*
 * Checks the shipped sounds for headroom, stated loudness, loop length, gaps and clicks at the
 * loop seam. A fixture loads the content folder into a headless host and renders each clip once;
 * the test class receives that fixture and only reads from it. Asking a clip for its samples again
 * in a test is therefore meant to be cheap. The samples are shared between tests, so a test must
 * not change them.
 */
using Platform.Audio;
using Platform.Content;
using Platform.Hosting;

namespace Platform.Tests.Audio;

/// <summary>Every shipped sound, loaded as the game loads it and synthesized once for all the checks.</summary>
public sealed class ShippedSounds : IDisposable
{
    private readonly HeadlessHost _headless = new();

    /// <summary>
    /// Loading has to come first, because the clip list is filled from the host's content and the
    /// parallel rendering then runs over that list.
    /// </summary>
    public ShippedSounds()
    {
        new ContentLoader(Folder()).Load(_headless.Host);
        _headless.Host.Content.All(Clips);
        // The music takes a while to synthesize: all at once, as the game's workers do.
        Parallel.ForEach(Clips, clip => clip.Samples());
    }

    public List<AudioClip> Clips { get; } = [];

    /// <summary>
    /// The prefix match leaves out "menu-music", so the loudness test adds that clip by hand. The
    /// query runs afresh on each enumeration.
    /// </summary>
    public IEnumerable<AudioClip> Music => Clips.Where(c => c.id.StartsWith("music-", StringComparison.Ordinal));

    public void Dispose() => _headless.Dispose();

    /// <summary>
    /// Walks up from the test binaries until a directory holds both content/sounds and
    /// content/README.md; a sounds folder without the README is passed over. The sound cache tests
    /// use it too.
    /// </summary>
    internal static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var sounds = Path.Combine(dir.FullName, "content", "sounds");
            if (Directory.Exists(sounds) && File.Exists(Path.Combine(dir.FullName, "content", "README.md")))
            {
                return sounds;
            }
        }
        throw new DirectoryNotFoundException("content/sounds not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// xUnit creates one ShippedSounds for the class and passes it to each test's instance, so the
/// rendering is not repeated per test.
/// </summary>
public sealed class ShippedSoundsTests(ShippedSounds sounds) : IClassFixture<ShippedSounds>
{
    [Fact]
    public void EverySoundHasHeadroomAndALoopLastsItsDuration()
    {
        // Without this check an empty content folder would let the loop below pass without testing
        // anything.
        Assert.NotEmpty(sounds.Clips);
        foreach (var clip in sounds.Clips)
        {
            var samples = clip.Samples()!;
            var peak = samples.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and < 0.95f, $"{clip.id} peaks at {peak}");
            Assert.Equal(samples.Length / (float)clip.sampleRate, clip.length, 0.001f);
            if (clip.recipe is { loop: true } recipe)
            {
                // A recipe with a tempo counts its duration in beats, otherwise in seconds. At
                // tempo 120 a beat is 0.5 s, so a duration of 64 means 32 s.
                var beat = recipe.tempo > 0f ? 60f / recipe.tempo : 1f;
                Assert.Equal(recipe.duration * beat, clip.length, 0.001f);
            }
        }
    }

    [Fact]
    public void EverySoundIsMeasuredAtTheLoudnessItNamesAndAllTheMusicAtOne()
    {
        foreach (var clip in sounds.Clips)
        {
            // Zero or above counts as naming no loudness, so a clip that leaves it out is reported
            // by id before the measurement.
            Assert.True(clip.loudness < 0f, $"{clip.id} names no loudness");
            var samples = clip.Samples()!;
            Assert.Equal(clip.loudness, LoudnessMeter.Measure(samples, clip.sampleRate), 0.3);
            Assert.True(samples.Max(MathF.Abs) <= AudioClip.PeakCeiling, $"{clip.id} peaks over the ceiling");
        }
        // Distinct compares the floats exactly, so the pieces must name the very same value, not
        // merely close ones.
        Assert.Single(sounds.Music.Select(m => m.loudness).Append(sounds.Clips.Single(c => c.id == "menu-music").loudness).Distinct());
    }

    [Fact]
    public void EachPieceOfMusicLoopsForAtLeastFortySecondsAndNeverFallsSilent()
    {
        var music = sounds.Music.ToList();
        Assert.True(music.Count >= 4, $"{music.Count} pieces of music");
        foreach (var clip in music)
        {
            var samples = clip.Samples()!;
            Assert.True(clip.recipe!.loop, $"{clip.id} does not loop");
            Assert.True(clip.length >= 40f, $"{clip.id} lasts {clip.length} s");
            // Two seconds at a time: a gap in the music would be a stretch of near silence.
            var window = 2 * clip.sampleRate;
            // The windows do not overlap, and a tail shorter than two seconds is not checked: a 41
            // s piece gets 20 windows and its last second is skipped.
            for (var start = 0; start + window <= samples.Length; start += window)
            {
                var level = Decibels(samples, start, window);
                Assert.True(level > -40.0, $"{clip.id} falls to {level:F1} dB at {start / (float)clip.sampleRate} s");
            }
        }
    }

    [Fact]
    public void NoLoopClicksWhereItComesRound()
    {
        foreach (var clip in sounds.Clips.Where(c => c.recipe is { loop: true }))
        {
            var samples = clip.Samples()!;
            // Across the seam the wave moves no more than it does from one sample to the next anywhere else.
            var seam = MathF.Abs(samples[0] - samples[^1]);
            Assert.True(seam < 3f * TypicalStep(samples), $"{clip.id} jumps by {seam} where it loops");
        }
    }

    /// <summary>
    /// Mean power of the range in decibels relative to full scale. The added 1e-20 turns pure
    /// silence into -200 dB instead of negative infinity.
    /// </summary>
    private static double Decibels(float[] samples, int start, int count)
    {
        var energy = 0.0;
        for (var i = start; i < start + count; i++)
        {
            energy += samples[i] * samples[i];
        }
        return 10 * Math.Log10(energy / count + 1e-20);
    }

    /// <summary>
    /// Root mean square of the differences between neighbouring samples, which scales the click
    /// limit to each sound's own loudness and brightness. It needs at least two samples, since it
    /// divides by the number of steps.
    /// </summary>
    private static float TypicalStep(float[] samples)
    {
        var energy = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            var step = samples[i] - samples[i - 1];
            energy += step * step;
        }
        return (float)Math.Sqrt(energy / (samples.Length - 1));
    }
}
