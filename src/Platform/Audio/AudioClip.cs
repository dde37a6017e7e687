using Platform.Content;

namespace Platform.Audio;

/// <summary>A sound: a WAV/OGG file under content/, or samples synthesized from an authored recipe.</summary>
public sealed class AudioClip : DataAsset, IContentValidator
{
    /// <summary>A sound file under content/, or empty for a synthesized clip.</summary>
    public string file = "";

    /// <summary>How to synthesize the clip, when it has no file.</summary>
    public SoundRecipe? recipe;

    /// <summary>Length in seconds at pitch 1; filled in when the clip is loaded.</summary>
    public float length;

    /// <summary>Mono samples in [-1, 1] at <see cref="sampleRate"/>, when synthesized or decoded here.</summary>
    public float[]? samples;

    public int sampleRate = 44100;

    /// <summary>The file's full path once prepared; the audio device opens OGG files from it.</summary>
    public string? FilePath { get; private set; }

    /// <summary>What the audio device keeps for this clip once it has uploaded it.</summary>
    public object? DeviceData { get; set; }

    private bool IsOgg => file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Makes <see cref="samples"/> and <see cref="length"/> exact: synthesizes the recipe or reads the WAV file
    /// (relative to <paramref name="contentFolder"/>). An OGG file is decoded by the audio device, which sets
    /// the length when it loads it; until then the authored length stands. Problems throw
    /// <see cref="InvalidDataException"/> with a message that names the file or the recipe's field.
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
            samples = SoundSynth.Render(recipe, sampleRate);
        }
        else if (file.Length > 0)
        {
            FilePath = Path.Combine(contentFolder, file);
            if (IsOgg)
            {
                return;
            }
            try
            {
                (samples, sampleRate) = WavReader.ReadFile(FilePath);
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
        if (recipe is null && file.Length == 0 && samples is null)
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
        return null;
    }
}
