/*
 * Checks synthesized Persian speech in two stages: the plan, with its syllables, pauses and pitch
 * movement, and the audio rendered from it. Tests of timing and intonation mostly read the plan,
 * while those of pauses, pitch and loudness measure the samples through VoiceMeasures and
 * LoudnessMeter. The last test covers lazy rendering of a clip through a silent device.
 */
using Platform.Audio;
using Platform.Audio.Voices;

namespace Platform.Tests.Audio;

public sealed class VoiceTests
{
    private static readonly VoiceTimbre Man = new() { id = "man", pitch = 120f, formantScale = 1f };
    /// <summary>
    /// The base pitch is 290 / 120, or about 2.4 times the man's, which is where the 2 to 2.8 range
    /// in the comparison comes from.
    /// </summary>
    private static readonly VoiceTimbre Child = new() { id = "child", pitch = 290f, pitchRange = 6f, formantScale = 1.32f, syllableSeconds = 0.13f };

    /// <summary>
    /// Plan and rendering get the same timbre, mood and final number, so the returned plan
    /// describes exactly the samples that are measured.
    /// </summary>
    private static float[] Speak(string text, VoiceTimbre timbre, out VoicePlan plan)
    {
        plan = VoiceText.Plan(text, timbre, VoiceMood.Calm, 3);
        return VoiceSynth.Render(plan, timbre, VoiceMood.Calm, 3);
    }

    /// <summary>
    /// Only punctuation between words makes a pause. A run of dots counts once, and the mark that
    /// ends the line adds none, so the line with two ellipses expects 1.
    /// </summary>
    [Theory]
    [InlineData("سلام", 0)]
    [InlineData("سلام، خوبی؟", 1)]
    [InlineData("نه. نمی‌دونم. شاید فردا.", 2)]
    [InlineData("خاله... صبر کنید...", 1)]
    [InlineData("تیمور! بیا تو! مشقات مونده!", 2)]
    [InlineData("پس چرا اونو برنگردوندن؟", 0)]
    public void TheSilencesOfAVoiceAreThePausesOfItsLinesPunctuationAndItEndsWithItsLastWord(string text, int pauses)
    {
        var samples = Speak(text, Man, out var plan);

        var gaps = VoiceMeasures.Silences(samples, VoiceSynth.SampleRate, 0.2f);
        // The plan and the audio are counted separately, so a pause that was planned but not heard
        // fails here and not in the loop's indexing.
        Assert.Equal(pauses, plan.Pauses.Count);
        Assert.Equal(pauses, gaps.Count);
        for (var i = 0; i < pauses; i++)
        {
            // A pause is heard where it was planned, as long as it was planned (the voice fades into it and out of it).
            Assert.InRange(gaps[i].Start, plan.Pauses[i].Start - 0.08f, plan.Pauses[i].Start + 0.08f);
            Assert.InRange(gaps[i].Seconds, plan.Pauses[i].Seconds - 0.06f, plan.Pauses[i].Seconds + 0.1f);
        }
        Assert.Equal(VoiceSynth.SampleCount(plan), samples.Length);
        // The audio may run on for at most 0.1 s after the last syllable, so the line has no
        // trailing silence.
        Assert.InRange(samples.Length / (float)VoiceSynth.SampleRate - plan.Syllables[^1].End, 0f, 0.1f);
    }

    [Fact]
    public void AFullStopPausesLongerThanACommaAndMoreWordsTakeLonger()
    {
        // Both lines have the same words and differ only in the mark, so the gap between the
        // pauses is due to punctuation alone.
        var comma = VoiceText.Plan("آره، برو", Man, VoiceMood.Calm, 1);
        var stop = VoiceText.Plan("آره. برو", Man, VoiceMood.Calm, 1);
        var one = VoiceText.Plan("سلام", Man, VoiceMood.Calm, 1);
        var three = VoiceText.Plan("سلام سلام سلام", Man, VoiceMood.Calm, 1);

        Assert.True(stop.Pauses[0].Seconds > comma.Pauses[0].Seconds + 0.15f);
        Assert.Equal(2, one.Syllables.Count);
        Assert.Equal(6, three.Syllables.Count);
        // Three times the words should take about three times as long; the margin leaves room for
        // variation between syllables.
        Assert.InRange(three.Seconds / one.Seconds, 2.6f, 3.4f);
    }

    [Fact]
    public void AQuestionRisesAtItsEndAndAStatementFalls()
    {
        // Only the final mark differs between the two lines, and only the last syllable is
        // compared, where the pitch must rise by over 20% or fall by over 10%.
        var question = VoiceText.Plan("تو هم رفته بودی؟", Man, VoiceMood.Calm, 1).Syllables[^1];
        var statement = VoiceText.Plan("تو هم رفته بودی.", Man, VoiceMood.Calm, 1).Syllables[^1];

        Assert.True(question.PitchTo > question.PitchFrom * 1.2f, $"{question.PitchFrom} to {question.PitchTo}");
        Assert.True(statement.PitchTo < statement.PitchFrom * 0.9f, $"{statement.PitchFrom} to {statement.PitchTo}");
    }

    [Fact]
    public void AChildsVoiceIsHigherThanAMansAndBothSpeakAtTheVoicesLoudness()
    {
        const string text = "من همیشه پشت در قایم می‌شم. مامان هیچ‌وقت نمی‌فهمه.";
        var man = Speak(text, Man, out _);
        var child = Speak(text, Child, out _);

        var (manPitch, childPitch) = (VoiceMeasures.Pitch(man, VoiceSynth.SampleRate), VoiceMeasures.Pitch(child, VoiceSynth.SampleRate));
        Assert.InRange(manPitch, 90f, 150f);
        Assert.InRange(childPitch / manPitch, 2f, 2.8f);
        // Two very different timbres must reach the same loudness, so rendering has to level its
        // output and still stay under the ceiling.
        Assert.Equal(VoiceSynth.Loudness, LoudnessMeter.Measure(man, VoiceSynth.SampleRate), 0.3);
        Assert.Equal(VoiceSynth.Loudness, LoudnessMeter.Measure(child, VoiceSynth.SampleRate), 0.3);
        Assert.True(man.Max(MathF.Abs) <= VoiceSynth.Ceiling && child.Max(MathF.Abs) <= VoiceSynth.Ceiling);
    }

    [Theory]
    [InlineData("")]
    [InlineData("...")]
    [InlineData("«»")]
    public void ALineWithNothingToSayHasNoVoice(string text)
    {
        // Lines that are empty or only punctuation give null instead of a silent clip, so callers
        // must expect it.
        Assert.Null(VoiceSynth.Clip("voice", text, Man, VoiceMood.Calm, 1));
    }

    [Fact]
    public void AVoiceClipKnowsItsLengthAtOnceAndIsRenderedOnlyWhenItsSamplesAreAskedFor()
    {
        var renders = 0;
        // The length comes from the declared count and rate, 22050 / 22050 = 1 s, without running
        // the callback, which counts its own calls.
        var clip = AudioClip.Synthesized("line", 22050, 22050, () =>
        {
            renders++;
            return new float[22050];
        });
        var silent = new SilentAudioDevice();
        silent.Preload(clip);
        silent.Tick(0);
        var voice = silent.Play(clip, 1f, 1f, false, AudioGroup.Voice);
        // Just short of the one-second end, so the voice must still be playing although nothing
        // has been rendered.
        silent.Tick(0.99);

        Assert.True(silent.IsPlaying(voice));
        Assert.Equal(1f, clip.length);
        Assert.Equal(0, renders);
        Assert.Equal(22050, clip.Samples()!.Length);
        // A second request must reuse the first rendering, which keeps the count at 1.
        clip.Samples();
        Assert.Equal(1, renders);
    }
}
