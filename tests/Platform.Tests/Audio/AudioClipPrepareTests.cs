/*
 * Checks how an AudioClip gets its sound, either from a file or from a synthesised recipe, and how
 * faulty clips are reported. Prepare comes first in the clip's life: it validates the clip, reads
 * a WAV file at once, and leaves a recipe to be rendered by Samples() or in the background. Most
 * tests build a clip in code and prepare it against a temporary content folder; the last two load
 * JSON through the content loader. Expected lengths are worked out from sample counts, and
 * loudness is measured again with LoudnessMeter.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Tests.Content;

namespace Platform.Tests.Audio;

public sealed class AudioClipPrepareTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Creates the parent folders first, because File.WriteAllBytes does not.
    /// </summary>
    private string WriteFile(string relative, byte[] bytes)
    {
        var full = Path.Combine(_folder.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    [Fact]
    public void ARecipesLengthIsExactAtLoadAndItsSamplesAreMadeWhenFirstAskedFor()
    {
        var clip = new AudioClip
        {
            sampleRate = 22050,
            recipe = new SoundRecipe { duration = 0.75f, parts = [new SoundPart { duration = 0.2f }] },
        };

        clip.Prepare(_folder.Path);

        Assert.Null(clip.samples);
        Assert.False(clip.SamplesReady);
        // 0.75 s at 22050 Hz is 16537.5 samples, which becomes 16538. The length is that whole
        // count divided by the rate, so it is slightly over 0.75. The recipe's duration decides
        // it, not the 0.2 s of its part.
        Assert.Equal(16538 / 22050f, clip.length);
        Assert.Equal(16538, clip.Samples()!.Length);
        Assert.True(clip.SamplesReady);
    }

    [Fact]
    public void ABackgroundRenderGivesTheSameSamplesAndReleasedSamplesAreMadeAgain()
    {
        var recipe = new SoundRecipe { seed = 5, parts = [new SoundPart { wave = Waveform.PinkNoise, duration = 0.3f }] };
        // The clip below sets no rate, so this match also fixes its default at 44100. The noise
        // can be compared sample by sample because the recipe's seed makes it repeatable.
        var expected = SoundSynth.Render(recipe, 44100);
        var clip = new AudioClip { recipe = recipe };
        clip.Prepare(_folder.Path);

        clip.RenderInBackground();

        // Nothing waits for the background render, so Samples() has to return the complete array
        // however far that render has got.
        Assert.Equal(expected, clip.Samples());
        // Releasing drops only the array; the recipe stays, so the next call renders the same
        // values again.
        clip.ReleaseSynthesizedSamples();
        Assert.Null(clip.samples);
        Assert.Equal(expected, clip.Samples());
    }

    [Fact]
    public void AWavFileGivesItsSamplesRateAndLength()
    {
        // 16000 values in two channels are 8000 frames, one second at 8000 Hz. The clip ends with
        // 8000 samples, so the channels become one, and the measured 1 s replaces the authored 99.
        WriteFile("sounds/ding.wav", WavBytes.Pcm16(8000, 2, new short[8000 * 2]));
        var clip = new AudioClip { file = "sounds/ding.wav", length = 99f };

        clip.Prepare(_folder.Path);

        Assert.Equal(8000, clip.sampleRate);
        Assert.Equal(8000, clip.samples!.Length);
        Assert.Equal(1f, clip.length);
        Assert.Equal(Path.Combine(_folder.Path, "sounds/ding.wav"), clip.FilePath);
    }

    [Fact]
    public void AnOggFileIsLeftToTheDeviceWithItsAuthoredLength()
    {
        // No such file is written, so the test passes only if Prepare does not open it; the length
        // can then come only from the author. The capitals show that the extension's case does not
        // matter.
        var clip = new AudioClip { file = "music/theme.OGG", length = 12.5f };

        clip.Prepare(_folder.Path);

        Assert.Null(clip.samples);
        Assert.Equal(12.5f, clip.length);
        Assert.Equal(Path.Combine(_folder.Path, "music/theme.OGG"), clip.FilePath);
    }

    [Fact]
    public void AMissingOrBrokenFileIsAnErrorThatNamesIt()
    {
        // Starts like a WAV file but has no WAVE mark after the size, so it fails on its header
        // and not on being absent.
        WriteFile("sounds/broken.wav", "RIFF...."u8.ToArray());

        var missing = Assert.Throws<InvalidDataException>(() => new AudioClip { file = "sounds/gone.wav" }.Prepare(_folder.Path));
        var broken = Assert.Throws<InvalidDataException>(() => new AudioClip { file = "sounds/broken.wav" }.Prepare(_folder.Path));

        Assert.StartsWith("sounds/gone.wav cannot be read", missing.Message);
        Assert.Equal("sounds/broken.wav: not a WAV file (no RIFF/WAVE header)", broken.Message);
    }

    /// <summary>
    /// Each clip breaks one rule, and the text is the whole message. None of the named files exist,
    /// so these faults have to be found before a file is read.
    /// </summary>
    public static TheoryData<AudioClip, string> Unclear => new()
    {
        { new AudioClip { id = "both", file = "a.wav", recipe = new SoundRecipe { parts = [new SoundPart()] } }, "has both a file and a recipe; give one" },
        { new AudioClip { id = "neither" }, "needs a file or a recipe" },
        { new AudioClip { id = "mp3", file = "a.mp3" }, "\"a.mp3\" is not a .wav or .ogg file" },
        { new AudioClip { id = "rate", recipe = new SoundRecipe { parts = [new SoundPart()] }, sampleRate = 100 }, "must be between 8000 and 192000" },
        { new AudioClip { id = "loud", recipe = new SoundRecipe { parts = [new SoundPart()] }, loudness = 3f }, "must be between -60 and -6 LUFS, or 0 to leave the sound as it is made" },
    };

    [Theory]
    [InlineData(-20f)]
    [InlineData(-30f)]
    public void ASoundIsBroughtToTheLoudnessItNamesAsMeasured(float loudness)
    {
        var tone = new float[8000 * 2];
        for (var i = 0; i < tone.Length; i++)
        {
            // A 997 Hz sine with a peak of 0.1 in one channel measures about -23 LUFS, so the -20
            // case has to raise it by some 3 dB and the -30 case to lower it by 7.
            tone[i] = 0.1f * MathF.Sin(2f * MathF.PI * 997f * i / 8000f);
        }
        WriteFile("sounds/tone.wav", WavBytes.Float32(8000, 1, tone));
        var fromFile = new AudioClip { file = "sounds/tone.wav", loudness = loudness };
        // The same tone as a recipe. With no attack or release its level is steady throughout, as
        // in the file.
        var made = new AudioClip { sampleRate = 8000, loudness = loudness, recipe = new SoundRecipe { gain = 0.1f, parts = [new SoundPart { frequency = 997f, duration = 2f, attack = 0f, release = 0f }] } };

        fromFile.Prepare(_folder.Path);
        made.Prepare(_folder.Path);

        // The file's samples are already levelled after Prepare, while the recipe's are levelled
        // by the time Samples() returns them.
        Assert.Equal(loudness, LoudnessMeter.Measure(fromFile.samples, 8000), 0.1);
        Assert.Equal(loudness, LoudnessMeter.Measure(made.Samples(), 8000), 0.1);
    }

    [Fact]
    public void NoPeakIsRaisedPastTheCeilingForALoudnessThatWouldNeedIt()
    {
        // Clicks: all peak and little power.
        var clicks = new float[8000 * 2];
        // One click every 400 samples, which is 50 ms at 8000 Hz, with silence between.
        for (var i = 0; i < clicks.Length; i += 400)
        {
            clicks[i] = 0.5f;
        }
        var before = LoudnessMeter.Measure(clicks, 8000);

        AudioClip.BringToLoudness(clicks, 8000, -6f);

        Assert.Equal(AudioClip.PeakCeiling, clicks.Max(), 0.0001f);
        // The array is changed in place by a single gain, the ceiling divided by the old peak of
        // 0.5. Loudness must rise by exactly that gain in decibels and stop there, short of -6;
        // flattening the peaks to get louder would break this sum.
        Assert.Equal(before + 20 * Math.Log10(AudioClip.PeakCeiling / 0.5), LoudnessMeter.Measure(clicks, 8000), 0.01);
    }

    [Theory]
    [MemberData(nameof(Unclear))]
    public void AClipThatDoesNotSayWhereItsSoundComesFromIsRefused(AudioClip clip, string message)
    {
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => clip.Prepare(_folder.Path)).Message);
    }

    [Fact]
    public void ARecipeAuthoredInJsonLoadsAndRenders()
    {
        _folder.Write("sounds/blip.json", """
            {"type": "AudioClip", "id": "blip", "sampleRate": 8000, "recipe": {
              "duration": 0.5, "loop": true, "seed": 4,
              "parts": [{"wave": "PinkNoise", "duration": 0.1, "lowPass": 900, "repeat": 2, "every": 0.25}],
              "sequences": [{"step": 0.1, "notes": ["Ek4", "-", "G4*2"], "instrument": {"wave": "Triangle", "decay": 0.1, "sustain": 0}}]
            }}
            """);
        using var headless = new HeadlessHost();

        _folder.Loader().Load(headless.Host);
        var clip = headless.Host.Content.Get<AudioClip>("blip")!;

        Assert.Equal(Waveform.PinkNoise, clip.recipe!.parts[0].wave);
        Assert.Equal(["Ek4", "-", "G4*2"], clip.recipe.sequences[0].notes);
        // 0.5 s at 8000 Hz, set by the recipe's own duration.
        Assert.Equal(4000, clip.Samples()!.Length);
        Assert.Equal(0.5f, clip.length);
    }

    [Fact]
    public void TheContentCheckPointsAtTheFaultyPartsOfARecipe()
    {
        _folder.Write("sounds/bad.json", """
            {"records": [
              {"type": "AudioClip", "id": "bad", "recipe": {"parts": [{"sustain": 3}], "sequences": [{"notes": ["A4", "Z9"]}]}},
              {"type": "AudioClip", "id": "nothing"}
            ]}
            """);

        // Check gathers the faults of both records in one run, where Prepare throws at the first.
        // Each entry gives the file and the JSON path, down to the index of the bad note; the
        // valid "A4" before it goes unreported.
        var errors = _folder.Loader().Check().Select(e => e.ToString()).ToList();

        Assert.Equal(
        [
            "sounds/bad.json: $.records[0].recipe.parts[0].sustain: must be between 0 and 1",
            "sounds/bad.json: $.records[0].recipe.sequences[0].notes[1]: \"Z9\" is not a note (like \"D4\", \"F#4\", \"Bb3\", \"Ek4\", \"-\", \"A4*2\", \"A4*2@0.5\")",
            "sounds/bad.json: $.records[1]: needs a file or a recipe",
        ], errors);
    }
}
