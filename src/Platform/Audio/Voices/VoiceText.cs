using Platform.Numbers;

namespace Platform.Audio.Voices;

/// <summary>
/// Lays a written line out as speech: its words into syllables (a Persian word's letters read as consonants
/// and the long vowels they spell, the short vowels between them unwritten), each syllable timed by the
/// speaker's pace, and the tune of each phrase falling through it, the last syllable of a word stressed,
/// rising at a question, falling at a full stop. Punctuation makes the pauses.
/// </summary>
public static class VoiceText
{
    private const float LeadIn = 0.02f;
    private const float WordGap = 0.035f;
    private const float TailSeconds = 0.06f;
    private const float EchoSeconds = 0.45f;

    // A run of marks ("...", "!؟") pauses once, a little longer for each mark after the first.
    private const float ExtraMarkPause = 0.1f;
    private const float LongestPause = 0.75f;

    // A man's formants (Hz) of the vowels: â, a, e, i, o, u.
    private static readonly (float F1, float F2, float F3)[] Vowels =
    [
        (700f, 1050f, 2500f),
        (660f, 1720f, 2410f),
        (530f, 1840f, 2480f),
        (280f, 2250f, 2950f),
        (460f, 900f, 2450f),
        (310f, 870f, 2250f),
    ];

    private const int VowelA = 0, VowelE = 2, VowelI = 3, VowelU = 5;

    // The unwritten short vowels, one chosen by the consonant before it: a, e, o, a again (it is the commonest).
    private static readonly int[] ShortVowels = [1, 2, 4, 1];

    private enum PhraseEnd
    {
        Statement,
        Question,
        Exclamation,
        Continuation,
    }

    private readonly record struct Sound(VoiceOnset Onset, int Vowel, bool Long, bool Coda);

    /// <summary>The seconds a punctuation mark pauses for; 0 for anything else.</summary>
    public static float PauseOf(char mark) => mark switch
    {
        '،' or ',' => 0.28f,
        '؛' or ';' or ':' => 0.34f,
        '.' => 0.5f,
        '!' => 0.45f,
        '؟' or '?' => 0.5f,
        '…' => 0.6f,
        '-' or '–' or '—' => 0.22f,
        _ => 0f,
    };

    public static VoicePlan Plan(string text, VoiceTimbre timbre, VoiceMood mood, int seed)
    {
        var plan = new VoicePlan();
        var random = new GameRandom(seed);
        var rate = Math.Clamp(mood.Rate, 0.3f, 3f);
        var phrase = new List<List<Sound>>();
        var word = new List<char>();
        var t = LeadIn;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (PauseOf(c) > 0f)
            {
                Close(word, phrase);
                var pause = 0f;
                var end = PhraseEnd.Continuation;
                var marks = 0;
                for (; i < text.Length && (PauseOf(text[i]) > 0f || char.IsWhiteSpace(text[i])); i++)
                {
                    if (PauseOf(text[i]) > 0f)
                    {
                        pause = Math.Max(pause, PauseOf(text[i])) + (marks++ > 0 ? ExtraMarkPause : 0f);
                        end = Stronger(end, EndOf(text[i]));
                    }
                }
                t = Speak(plan, phrase, end, t, timbre, mood, rate, random);
                if (i < text.Length && plan.Syllables.Count > 0)
                {
                    var seconds = Math.Min(pause, LongestPause) / MathF.Sqrt(rate);
                    plan.Pauses.Add((t, seconds));
                    t += seconds;
                }
                continue;
            }
            if (char.IsWhiteSpace(c))
            {
                Close(word, phrase);
            }
            else if (IsSpoken(c))
            {
                word.Add(c);
            }
            i++;
        }
        Close(word, phrase);
        Speak(plan, phrase, PhraseEnd.Statement, t, timbre, mood, rate, random);
        if (plan.Syllables.Count > 0)
        {
            plan.Seconds = plan.Syllables[^1].End + TailSeconds + timbre.air * EchoSeconds;
        }
        return plan;
    }

    private static PhraseEnd EndOf(char mark) => mark switch
    {
        '.' or '…' => PhraseEnd.Statement,
        '؟' or '?' => PhraseEnd.Question,
        '!' => PhraseEnd.Exclamation,
        _ => PhraseEnd.Continuation,
    };

    // "!؟" asks: a question outweighs a cry, a cry a full stop, a stop a comma.
    private static PhraseEnd Stronger(PhraseEnd a, PhraseEnd b) => Weight(b) > Weight(a) ? b : a;

    private static int Weight(PhraseEnd end) => end switch
    {
        PhraseEnd.Question => 3,
        PhraseEnd.Exclamation => 2,
        PhraseEnd.Statement => 1,
        _ => 0,
    };

    // Letters and digits are spoken; the short-vowel marks, the joiners and the quotes are not.
    private static bool IsSpoken(char c) => char.IsLetterOrDigit(c) && c is not ('\u0640' or (>= '\u064B' and <= '\u0652'));

    private static void Close(List<char> word, List<List<Sound>> phrase)
    {
        if (word.Count > 0)
        {
            phrase.Add(Syllables(word));
            word.Clear();
        }
    }

    /// <summary>
    /// A word's syllables: each written vowel ends one, with the consonant before it as its onset; two
    /// consonants in a row have an unwritten vowel after the first; a lone consonant at the end closes the last.
    /// </summary>
    private static List<Sound> Syllables(List<char> word)
    {
        var sounds = new List<Sound>();
        var pending = new List<char>();
        for (var k = 0; k < word.Count; k++)
        {
            var c = word[k];
            var afterVowel = k > 0 && pending.Count == 0 && sounds.Count > 0;
            var vowel = VowelOf(c, k == 0, k == word.Count - 1, afterVowel);
            // An alef that starts a word before its vowel only carries it: "این" is one syllable.
            if (vowel == VowelA && k == 0 && word.Count > 1 && VowelOf(word[1], false, word.Count == 2, false) is VowelI or VowelU)
            {
                continue;
            }
            if (vowel < 0)
            {
                if (pending.Count == 2)
                {
                    sounds.Add(new Sound(OnsetOf(pending[0]), ShortVowel(pending[0]), false, false));
                    pending.RemoveAt(0);
                }
                pending.Add(c);
                continue;
            }
            if (pending.Count == 2)
            {
                sounds.Add(new Sound(OnsetOf(pending[0]), ShortVowel(pending[0]), false, false));
                pending.RemoveAt(0);
            }
            sounds.Add(new Sound(pending.Count == 1 ? OnsetOf(pending[0]) : VoiceOnset.None, vowel, true, false));
            pending.Clear();
        }
        if (pending.Count == 1 && sounds.Count > 0)
        {
            sounds[^1] = sounds[^1] with { Coda = true };
        }
        else if (pending.Count > 0)
        {
            sounds.Add(new Sound(OnsetOf(pending[0]), ShortVowel(pending[0]), false, pending.Count > 1));
        }
        return sounds;
    }

    // The vowel a letter spells here, or -1 for a consonant.
    private static int VowelOf(char c, bool first, bool last, bool afterVowel) => c switch
    {
        'ا' or 'آ' or 'أ' or 'إ' or 'a' or 'A' => VowelA,
        'و' => first || afterVowel ? -1 : VowelU,
        'ی' or 'ي' or 'ى' or 'ئ' => first || afterVowel ? -1 : VowelI,
        'ه' or 'ة' => last && !first ? VowelE : -1,
        'e' or 'E' => VowelE,
        'i' or 'I' => VowelI,
        'o' or 'O' => 4,
        'u' or 'U' => VowelU,
        _ => -1,
    };

    private static VoiceOnset OnsetOf(char c) => c switch
    {
        'ب' or 'پ' or 'ت' or 'ط' or 'د' or 'ک' or 'ك' or 'گ' or 'ق' or 'ج' or 'چ' or 'ء' or 'ؤ' => VoiceOnset.Plosive,
        'b' or 'p' or 't' or 'd' or 'k' or 'g' or 'q' or 'c' or 'j' or 'B' or 'P' or 'T' or 'D' or 'K' or 'G' => VoiceOnset.Plosive,
        'س' or 'ص' or 'ث' or 'ش' or 'ز' or 'ذ' or 'ض' or 'ظ' or 'ژ' or 's' or 'z' or 'x' or 'S' or 'Z' => VoiceOnset.Sibilant,
        'ف' or 'خ' or 'ه' or 'ح' or 'غ' or 'f' or 'h' or 'v' or 'F' or 'H' or 'V' => VoiceOnset.Breath,
        'م' or 'ن' or 'm' or 'n' or 'M' or 'N' => VoiceOnset.Nasal,
        _ when char.IsDigit(c) => VoiceOnset.Plosive,
        _ => VoiceOnset.Liquid,
    };

    private static int ShortVowel(char consonant) => ShortVowels[consonant % ShortVowels.Length];

    /// <summary>Times a phrase's syllables from <paramref name="t"/> and gives them their tune; returns where it ends.</summary>
    private static float Speak(VoicePlan plan, List<List<Sound>> phrase, PhraseEnd end, float t, VoiceTimbre timbre, VoiceMood mood,
        float rate, GameRandom random)
    {
        var count = 0;
        foreach (var w in phrase)
        {
            count += w.Count;
        }
        var range = timbre.pitchRange * Math.Max(0f, mood.RangeScale);
        var k = 0;
        for (var w = 0; w < phrase.Count; w++)
        {
            var sounds = phrase[w];
            for (var s = 0; s < sounds.Count; s++)
            {
                var sound = sounds[s];
                var stressed = s == sounds.Count - 1;
                var last = k == count - 1;
                var seconds = timbre.syllableSeconds * (sound.Long ? 1.1f : 0.85f) * (sound.Coda ? 1.12f : 1f)
                    * (stressed ? 1.15f : 1f) * random.Range(0.9f, 1.1f) / rate;
                // The tune falls through the phrase; a stressed syllable stands above it.
                var along = count > 1 ? (float)k / (count - 1) : 0f;
                var semitones = range * (0.35f - 0.8f * along + (stressed ? 0.3f : 0f) + random.Range(-0.12f, 0.12f));
                var glide = -0.4f;
                if (end == PhraseEnd.Exclamation && k == 0)
                {
                    semitones += range * 0.5f;
                }
                if (last)
                {
                    glide = end switch
                    {
                        PhraseEnd.Question => range * 1.3f,
                        PhraseEnd.Continuation => range * 0.25f,
                        PhraseEnd.Exclamation => -range * 0.5f,
                        _ => -range * 0.7f,
                    };
                }
                var from = Pitch(timbre, mood, semitones);
                var to = Pitch(timbre, mood, semitones + glide);
                var level = (stressed ? 1f : 0.82f) * random.Range(0.9f, 1.1f) * (last && end == PhraseEnd.Statement ? 0.9f : 1f);
                var (f1, f2, f3) = Vowels[sound.Vowel];
                plan.Syllables.Add(new VoiceSyllable(t, seconds, sound.Onset, f1, f2, f3, from, to, level));
                t += seconds;
                k++;
            }
            if (w < phrase.Count - 1)
            {
                t += WordGap / rate;
            }
        }
        phrase.Clear();
        return t;
    }

    private static float Pitch(VoiceTimbre timbre, VoiceMood mood, float semitones) =>
        timbre.pitch * MathF.Pow(2f, (semitones + mood.PitchShift) / 12f);
}
