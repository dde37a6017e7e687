/*
 * Checks that rendered sounds are kept on disk as 16-bit samples and come back exactly, are
 * rendered again when damaged, and stay in memory when no folder can be used. Each test quantizes
 * a clip's own rendering as the expected result, runs a clip through a SoundCache and reads the
 * compact sound back as a stream. Comparisons are exact, sample for sample. What the cache did is
 * seen through its render count, resident bytes and log warnings.
 */
using Platform.Audio;
using Platform.Content;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Platform.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with its own empty folder, and
    /// Dispose removes it with whatever was cached.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-sound-cache-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each call builds a separate clip from the same recipe. A second Chime therefore holds no
    /// samples from the first, yet must render to the same ones and get the same key.
    /// </summary>
    private static AudioClip Chime(float loudness = -20f)
    {
        var clip = new AudioClip
        {
            id = "chime",
            loudness = loudness,
            recipe = new SoundRecipe
            {
                duration = 0.5f,
                loop = true,
                reverb = 0.3f,
                parts = [new SoundPart { wave = Waveform.Pluck, duration = 0.4f, frequency = 523f }],
            },
        };
        clip.Prepare("");
        return clip;
    }

    /// <summary>
    /// Applies the same conversion as the compact form, so results can be compared for equality
    /// without a tolerance.
    /// </summary>
    private static short[] Quantized(float[] samples) => Array.ConvertAll(samples, CompactSound.Quantize);

    private static short[] Read(CompactSound sound, int count, bool loop)
    {
        var read = new short[count];
        using var stream = sound.Open();
        // In chunks, as the card's thread reads it.
        for (var at = 0; at < count; at += 4096)
        {
            stream.Read(read.AsSpan(at, Math.Min(4096, count - at)), loop);
        }
        return read;
    }

    [Fact]
    public void TheStreetsMusicStreamedFromItsFilePlaysTheWholeRenderingsSamplesAndLoopsOnThem()
    {
        using var headless = new HeadlessHost();
        new ContentLoader(ShippedSounds.Folder()).Load(headless.Host);
        var clips = new List<AudioClip>();
        headless.Host.Content.All(clips);
        var music = clips.Single(c => c.id == "music-street");
        var whole = Quantized(music.Samples()!);
        // The expected samples are already copied, so the rendering can be dropped. The null check
        // below then shows that Prepare leaves no full-size copy on the clip.
        music.ReleaseSynthesizedSamples();

        var cache = new SoundCache(_folder, DevLog.Silent);
        var compact = cache.Prepare(music);

        // Zero resident bytes means the samples are played from the file and not held in memory.
        Assert.Equal(0, compact.ResidentBytes);
        Assert.Null(music.samples);
        Assert.Equal(whole.Length, compact.SampleCount);
        // Past the end and on from the start again: a loop without a seam of its own.
        var played = Read(compact, whole.Length + 20_000, loop: true);
        Assert.Equal(whole, played[..whole.Length]);
        Assert.Equal(whole[..20_000], played[whole.Length..]);
    }

    [Fact]
    public void AKeptSoundIsReadNotRenderedAndADamagedOneIsRenderedAgain()
    {
        var expected = Quantized(Chime().Samples()!);
        var first = new SoundCache(_folder, DevLog.Silent);
        first.Prepare(Chime());
        // Exactly one file must exist, which also gives the path to damage further down.
        var file = Assert.Single(Directory.GetFiles(_folder));

        // A new cache object cannot know what the first one rendered, so a render count of zero
        // proves the sound came from the folder.
        var again = new SoundCache(_folder, DevLog.Silent);
        Assert.Equal(expected, Read(again.Prepare(Chime()), expected.Length, loop: false));
        Assert.Equal(0, again.Rendered);

        var bytes = File.ReadAllBytes(file);
        // Flips a single bit and keeps the file's length, so the damage can only be noticed from
        // the contents.
        bytes[^100] ^= 0x40;
        File.WriteAllBytes(file, bytes);
        Assert.Equal(expected, Read(again.Prepare(Chime()), expected.Length, loop: false));
        // The count rises from 0 to 1: the damaged file was rejected and the sound rendered once
        // more.
        Assert.Equal(1, again.Rendered);
    }

    [Fact]
    public void ASoundsNameHangsOnWhatItIsMadeFromAndNothingOfTheBuild()
    {
        // Written down once: a rebuilt game (another module, another configuration) finds the same file.
        Assert.Equal("f92fe95d768c2448ee92a9daad5cb23fbc82aca7f76f12759c9b288fe07f297e", SoundCache.KeyOf(Chime()));
        // A change of loudness alone, or of one part's frequency alone, must each give a new key;
        // otherwise an edited sound would play its old file.
        var louder = Chime(-18f);
        var higher = Chime();
        higher.recipe!.parts[0].frequency = 587f;
        Assert.Equal(3, new[] { Chime(), louder, higher }.Select(SoundCache.KeyOf).Distinct().Count());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhereNothingCanBeKeptTheCompactFormStaysInMemory(bool fileInTheWay)
    {
        string? folder = null;
        if (fileInTheWay)
        {
            // An ordinary file takes the path where the cache would need its folder, so nothing
            // can be stored there.
            folder = Path.Combine(_folder, "sounds");
            File.WriteAllText(folder, "not a folder");
        }
        var sink = new MemoryLogSink();
        var log = new DevLog();
        log.AddSink(sink);
        var cache = new SoundCache(folder, log);

        var compact = cache.Prepare(Chime());
        // The second Prepare shows that the warning is not repeated for each sound.
        cache.Prepare(Chime());
        // Posted messages have to be written out before the sink's warnings are counted.
        log.WritePosted();

        Assert.Equal(compact.SampleCount * sizeof(short), compact.ResidentBytes);
        Assert.Equal(Quantized(Chime().Samples()!), Read(compact, compact.SampleCount, loop: false));
        // Having no folder is a normal setting and logs nothing; a folder that cannot be used
        // warns once.
        Assert.Equal(fileInTheWay ? 1 : 0, sink.Count(LogLevel.Warning));
    }
}
