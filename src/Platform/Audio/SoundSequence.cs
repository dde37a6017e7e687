using System.Globalization;

namespace Platform.Audio;

/// <summary>
/// A line of notes played by one instrument: a melody, a bass, a chime. Each note starts a copy of
/// <see cref="instrument"/> at its pitch; the instrument's own start, frequency and duration are replaced.
/// </summary>
public sealed class SoundSequence
{
    /// <summary>When the first note sounds: seconds, or beats when the recipe has a tempo.</summary>
    public float start;

    /// <summary>Length of a step: seconds, or beats when the recipe has a tempo (0.5 is an eighth note).</summary>
    public float step = 0.25f;

    /// <summary>
    /// "D4", "F#4", "Bb3"; "Ek4" is E koron (a quarter tone flat) and "Fs4" F sori (a quarter tone sharp);
    /// "-" is a rest. A "*2" suffix holds the note (or rest) for two steps, "*0.5" for half a step; an "@0.6"
    /// suffix after it plays the note at 0.6 of the instrument's volume (accents, softer passing notes).
    /// </summary>
    public List<string> notes = [];

    public int repeat = 1;

    /// <summary>Semitones every note is moved by (0.5 is a quarter tone): the same line an octave up, a part in another key.</summary>
    public float transpose;

    /// <summary>How long a note sounds, in steps it covers: below 1 detached, above 1 ringing on.</summary>
    public float legato = 1f;

    /// <summary>The sound of each note. An end frequency makes every note glide by the same ratio.</summary>
    public SoundPart instrument = new();

    /// <summary>The steps of one pass through the notes, or -1 when a note does not read.</summary>
    internal float Steps()
    {
        var total = 0f;
        foreach (var note in notes)
        {
            if (!TryParseNote(note, out _, out var steps, out _))
            {
                return -1f;
            }
            total += steps;
        }
        return total;
    }

    /// <summary>A note name to Hz (0 for a rest), its length in steps and its loudness (1 unless written).</summary>
    public static bool TryParseNote(string text, out float frequency, out float steps, out float loudness)
    {
        frequency = 0f;
        steps = 1f;
        loudness = 1f;
        var name = text.Trim();
        var at = name.IndexOf('@');
        if (at >= 0)
        {
            if (!TryReadPositive(name[(at + 1)..], out loudness))
            {
                return false;
            }
            name = name[..at];
        }
        var star = name.IndexOf('*');
        if (star >= 0)
        {
            if (!TryReadPositive(name[(star + 1)..], out steps))
            {
                return false;
            }
            name = name[..star];
        }
        if (name == "-")
        {
            return true;
        }
        if (name.Length < 2 || "CDEFGAB".IndexOf(name[0]) < 0)
        {
            return false;
        }
        float semitone = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            _ => 11,
        };
        var rest = name[1..];
        var shift = rest[0] switch
        {
            '#' => 1f,
            'b' => -1f,
            'k' => -0.5f,
            's' => 0.5f,
            _ => 0f,
        };
        if (shift != 0f)
        {
            rest = rest[1..];
        }
        if (rest.Length != 1 || rest[0] < '0' || rest[0] > '8')
        {
            return false;
        }
        var midi = 12 * (rest[0] - '0' + 1) + semitone + shift;
        frequency = 440f * MathF.Pow(2f, (midi - 69f) / 12f);
        return true;
    }

    private static bool TryReadPositive(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0f;
}
