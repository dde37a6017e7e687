using Platform.Content;
using Platform.Storage;

namespace Platform.Audio;

/// <summary>
/// A sound: a WAV/OGG file under content/, samples synthesized from an authored recipe, or samples the game
/// makes while it runs (a line's voice, <see cref="Synthesized"/>).
/// </summary>
public sealed class AudioClip : DataAsset, IContentValidator
{
    /// <summary>Far above any sound the content holds; a larger file is not one of its sounds.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>A sound file under content/, or empty for a synthesized clip.</summary>
    public string file = "";

    /// <summary>How to synthesize the clip, when it has no file.</summary>
    public SoundRecipe? recipe;

    /// <summary>Length in seconds at pitch 1; filled in when the clip is loaded.</summary>
    public float length;

    /// <summary>
    /// Mono samples in [-1, 1] at <see cref="sampleRate"/>, when decoded here or synthesized; a recipe's are
    /// made when first asked for (<see cref="Samples"/>), or ahead on a worker (<see cref="RenderInBackground"/>).
    /// </summary>
    public float[]? samples;

    public int sampleRate = 44100;

    /// <summary>
    /// The integrated loudness, in LUFS, the clip is brought to when its samples are made or read: measured,
    /// not guessed, so each sound sits at its group's level (content/sounds/README.md). 0 leaves it as made.
    /// No peak is raised above <see cref="PeakCeiling"/> for it.
    /// </summary>
    public float loudness;

    /// <summary>The highest a sample is raised to by <see cref="loudness"/>: 1 dB under full scale.</summary>
    public const float PeakCeiling = 0.89f;

    /// <summary>The file's full path once prepared; the audio device opens OGG files from it.</summary>
    public string? FilePath { get; private set; }

    private Task<float[]>? _rendering;

    // Made in play rather than authored: renders the samples when they are first needed.
    private Func<float[]>? _render;

    private bool IsOgg => file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Makes <see cref="length"/> exact: works out a recipe's length (its samples wait until they are needed)
    /// or reads the WAV file (relative to <paramref name="contentFolder"/>). An OGG file is decoded by the
    /// audio device, which sets the length when it loads it; until then the authored length stands. Problems
    /// throw <see cref="InvalidDataException"/> with a message that names the file or the recipe's field.
    /// </summary>
    public void Prepare(string contentFolder)
    {
        var problem = SourceProblem();
        if (problem is not null)
        {
            throw new InvalidDataException(problem.Value.Message);
        }
        if (recipe is not null)
        {
            length = SoundSynth.SampleCount(recipe, sampleRate) / (float)sampleRate;
            return;
        }
        if (file.Length > 0)
        {
            FilePath = Path.Combine(contentFolder, file);
            if (IsOgg)
            {
                // Read later by the sound card's library, which would wait on a named pipe for ever.
                if (BoundedFile.Examine(FilePath, MaxFileBytes, out var refused) is not (BoundedFileResult.Read or BoundedFileResult.Missing))
                {
                    throw new InvalidDataException($"{file} {refused}");
                }
                return;
            }
            try
            {
                (samples, sampleRate) = WavReader.ReadFile(FilePath, MaxFileBytes);
                BringToLoudness(samples, sampleRate, loudness);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InvalidDataException($"{file} cannot be read: {e.Message}", e);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{file}: {e.Message}", e);
            }
        }
        length = samples!.Length / (float)sampleRate;
    }

    /// <summary>
    /// A clip made in play whose length is known before its samples: <paramref name="render"/> gives exactly
    /// <paramref name="sampleCount"/> samples when they are first needed (or ahead, on a worker).
    /// </summary>
    public static AudioClip Synthesized(string id, int sampleCount, int sampleRate, Func<float[]> render) => new()
    {
        id = id,
        sampleRate = sampleRate,
        length = sampleCount / (float)sampleRate,
        _render = render,
    };

    /// <summary>True when <see cref="Samples"/> gives its answer without synthesizing or waiting.</summary>
    public bool SamplesReady => samples is not null || !IsSynthesized || _rendering is { IsCompleted: true };

    private bool IsSynthesized => recipe is not null || _render is not null;

    /// <summary>Starts synthesizing on a worker thread, once: long music must not hold up a frame.</summary>
    public void RenderInBackground()
    {
        if (!IsSynthesized || samples is not null || _rendering is not null)
        {
            return;
        }
        var render = Renderer();
        _rendering = Task.Run(render);
    }

    /// <summary>
    /// The clip's samples, or null when the device decodes its file: a recipe not yet synthesized is
    /// synthesized here, or its background render is waited for.
    /// </summary>
    public float[]? Samples()
    {
        if (samples is null && IsSynthesized)
        {
            samples = _rendering is null ? Renderer()() : _rendering.GetAwaiter().GetResult();
            _rendering = null;
        }
        return samples;
    }

    private Func<float[]> Renderer()
    {
        if (_render is not null)
        {
            return _render;
        }
        var (from, rate, level) = (recipe!, sampleRate, loudness);
        return () =>
        {
            var made = SoundSynth.Render(from, rate);
            BringToLoudness(made, rate, level);
            return made;
        };
    }

    /// <summary>Scales the samples to the loudness (LUFS) as measured, short of raising a peak over the ceiling; 0 leaves them.</summary>
    public static void BringToLoudness(float[] samples, int rate, float loudness)
    {
        if (loudness == 0f)
        {
            return;
        }
        var measured = LoudnessMeter.Measure(samples, rate);
        if (!double.IsFinite(measured))
        {
            return;
        }
        var peak = 0f;
        foreach (var x in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        var gain = MathF.Min(MathF.Pow(10f, (float)(loudness - measured) / 20f), PeakCeiling / peak);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Lets go of synthesized samples that have been copied elsewhere; they are made again if asked for.</summary>
    public void ReleaseSynthesizedSamples()
    {
        if (IsSynthesized && SamplesReady)
        {
            samples = null;
            _rendering = null;
        }
    }

    public void Validate(ContentErrorSink errors)
    {
        var problem = SourceProblem();
        if (problem is not null)
        {
            if (problem.Value.Field.Length == 0)
            {
                errors.Error(problem.Value.Message);
            }
            else
            {
                errors.Error(problem.Value.Field, problem.Value.Message);
            }
            return;
        }
        if (recipe is null)
        {
            return;
        }
        foreach (var (field, message) in recipe.Problems())
        {
            errors.Error(field.Length == 0 ? "recipe" : "recipe." + field, message);
        }
    }

    // Where the samples come from, when that is unclear; the recipe's own values are checked apart.
    private (string Field, string Message)? SourceProblem()
    {
        if (recipe is not null && file.Length > 0)
        {
            return ("", "has both a file and a recipe; give one");
        }
        if (!IsSynthesized && file.Length == 0 && samples is null)
        {
            return ("", "needs a file or a recipe");
        }
        if (file.Length > 0 && !IsOgg && !file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return ("file", $"\"{file}\" is not a .wav or .ogg file");
        }
        if (sampleRate < 8000 || sampleRate > 192000)
        {
            return ("sampleRate", "must be between 8000 and 192000");
        }
        if (loudness != 0f && !(loudness is >= -60f and <= -6f))
        {
            return ("loudness", "must be between -60 and -6 LUFS, or 0 to leave the sound as it is made");
        }
        return null;
    }
}
