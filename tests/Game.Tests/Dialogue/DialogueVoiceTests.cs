/*
 * Checks the synthesized voices of dialogue lines at two levels. Some tests open a dialogue in a
 * DialogueFixture and follow the clip on its voice source: which voice made it, how it paces the
 * typing, and when it is released. The others render samples directly through Speak and compare
 * length, loudness and pitch. Most expectations are ratios to a calm rendering or to Amir's voice,
 * so retuning one voice can break a comparison with another.
 */
using Game.Dialogue;
using Game.Tests.Content;
using Game.Tests.Flow;
using Platform.Drawing;
using Platform.Audio;
using Platform.Audio.Voices;
using Platform.Tests.Audio;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

/// <summary>The speakers' spoken voices: made for each line in the speaker's timbre and the line's feeling, pacing its typing.</summary>
public sealed class DialogueVoiceTests : IClassFixture<ShippedContent>
{
    /// <summary>
    /// Speak uses this text by default, so two renderings differ only by timbre and mood. Its
    /// length also enters the typing time expected in the first test.
    /// </summary>
    private const string Said = "امیر جان، من سی ساله پشت این چرخ خیاطی نون درآوردم. صدقه نمی‌گیرم.";

    private readonly DialogueSpeakerNames _speakers;

    private readonly ShippedContent _content;

    /// <summary>
    /// The content is loaded once and shared by the tests of this class, while this constructor
    /// runs again for each test, so a test must not alter the speaker table.
    /// </summary>
    public DialogueVoiceTests(ShippedContent content)
    {
        _content = content;
        _speakers = content.Host.Content.Get<DialogueSpeakerNames>("speaker-names")!;
    }

    private VoiceTimbre VoiceOf(NewDialogueSpeaker speaker) => _speakers.VoiceOf(speaker)!;

    /// <summary>
    /// Planning and rendering get the same timbre, mood and final argument, which is constant
    /// across calls so that renderings stay comparable.
    /// </summary>
    private static float[] Speak(VoiceTimbre timbre, NewDialogueEmotion emotion, string text = Said)
    {
        var mood = DialogueVoice.MoodOf(emotion);
        return VoiceSynth.Render(VoiceText.Plan(text, timbre, mood, 5), timbre, mood, 5);
    }

    [Fact]
    public void ALineWithoutAClipIsSpokenInItsSpeakersVoiceTypedAtItsPaceAndLetGoWhenTheNextVoiceStarts()
    {
        var device = new PlayRecordingDevice();
        using var f = new DialogueFixture(audio: device);
        f.Runner.speakers = _speakers;
        var recorded = Clip("recorded", 2f);
        f.Open(DialogueOf(
            new NewDialogueLine { speaker = NewDialogueSpeaker.MamaneAbbas, text = Said },
            new NewDialogueLine { speaker = NewDialogueSpeaker.Teymoor, text = "امیر! امیر!", voiceClip = recorded },
            new NewDialogueLine { speaker = NewDialogueSpeaker.Amir, text = "خاله..." }));
        // The clip is kept here because the source holds another one after the next click.
        var spoken = f.Voice.clip!;

        // Typed in as many letter delays as its letters and one more, the delay its length over its letters.
        var typed = f.RunFinelyWhile(() => f.Runner.isTyping) + 0.25;
        // For example, a 5 s clip over 50 characters gives a delay of 0.1 s and a typing time of
        // 5.1 s.
        Assert.Equal(spoken.length * (Said.Length + 1) / Said.Length, typed, 0.05);
        Assert.InRange(spoken.length, 3.5f, 7f);
        Assert.Empty(device.Released);

        f.Click();
        Assert.Same(recorded, f.Voice.clip);
        // The made clip is let go only when the next voice starts; the check before the click
        // shows it was still held after typing ended.
        Assert.Equal([spoken], device.Released);
        f.FinishTyping();
        f.Click();
        var last = f.Voice.clip!;
        Assert.NotSame(recorded, last);
        // The list has not grown: the recorded clip belongs to the line, so the runner replaces it
        // without releasing it.
        Assert.Equal([spoken], device.Released);

        f.Runner.EndDialogue();
        // Ending the dialogue has to release the last made clip as well, since no further voice
        // will start and replace it.
        Assert.Equal([spoken, last], device.Released);
        Assert.Null(f.Voice.clip);
    }

    [Fact]
    public void AYoungerSelfSpeaksInTheVoiceOfTheLookAFigureInTheWorldShows()
    {
        using var f = new DialogueFixture();
        f.Runner.speakers = _speakers;
        var boy = new Rig { id = "amir_boy.rig" };
        var young = new VoiceTimbre { id = "voice-boy", pitch = 250f, formantScale = 1.27f };
        // This relies on the first portrait being Amir's, as he speaks both lines.
        f.Runner.portraitDB!.characters[0].looks = [new PortraitLook { rigs = [boy], voice = young }];
        f.Headless.Host.BeginBatch();
        var schoolboy = f.Headless.Host.CreateObject("Schoolboy").AddComponent<Skeleton>();
        schoolboy.rig = boy;
        f.Headless.Host.EndBatch();
        var line = new NewDialogueLine { speaker = NewDialogueSpeaker.Amir, text = "بیا بریم خونه، دیر شد." };
        // The same line is spoken twice, so any change of pitch comes from the figure being hidden
        // in between.
        f.Open(DialogueOf(line, line));
        // The samples are read before the next click, which replaces this clip and releases it.
        var asABoy = f.Voice.clip!.Samples()!;

        schoolboy.sceneObject.SetActive(false);
        f.FinishTyping();
        f.Click();
        var asAMan = f.Voice.clip!.Samples()!;

        var rate = VoiceSynth.SampleRate;
        Assert.InRange(VoiceMeasures.Pitch(asABoy, rate) / VoiceMeasures.Pitch(asAMan, rate), 1.7f, 2.3f);
    }

    [Fact]
    public void AnAngryLineIsFasterAndLouderAnUpsetOneSlowerAndSofterAHappyOneHigherAWeepingOneSlowestAndSoftest()
    {
        var voice = VoiceOf(NewDialogueSpeaker.MamaneAbbas);
        var rate = VoiceSynth.SampleRate;
        var calm = Speak(voice, NewDialogueEmotion.Idle);
        var angry = Speak(voice, NewDialogueEmotion.Asabani);
        var upset = Speak(voice, NewDialogueEmotion.Narahat);
        var happy = Speak(voice, NewDialogueEmotion.Khoshal);
        var weeping = Speak(voice, NewDialogueEmotion.Geryan);
        double Loudness(float[] s) => LoudnessMeter.Measure(s, rate);

        // Length stands for pace: if the calm line lasts 4 s, the angry one must last 3 to 3.6 s
        // and the upset one 4.6 to 5.4 s.
        Assert.InRange(angry.Length / (float)calm.Length, 0.75f, 0.9f);
        Assert.InRange(upset.Length / (float)calm.Length, 1.15f, 1.35f);
        Assert.Equal(VoiceSynth.Loudness, Loudness(calm), 0.3);
        Assert.Equal(VoiceSynth.Loudness + 3, Loudness(angry), 0.5);
        Assert.Equal(VoiceSynth.Loudness - 3, Loudness(upset), 0.3);
        Assert.True(VoiceMeasures.Pitch(happy, rate) > VoiceMeasures.Pitch(calm, rate) * 1.08f);
        Assert.True(VoiceMeasures.Pitch(upset, rate) < VoiceMeasures.Pitch(calm, rate));
        // Weeping must go beyond upset in both respects: longer here, and one unit quieter below,
        // at 4 under the base loudness against 3.
        Assert.True(weeping.Length > upset.Length);
        Assert.Equal(VoiceSynth.Loudness - 4, Loudness(weeping), 0.3);
    }

    [Fact]
    public void EverySpeakerHasAVoiceTheChildIsHighestTheFatherLowerThanAmirAndTheStrangerRough()
    {
        // This runs before the pitch checks because VoiceOf assumes a voice exists; here a missing
        // one is reported by the speaker's name.
        foreach (var speaker in Enum.GetValues<NewDialogueSpeaker>())
        {
            Assert.True(_speakers.VoiceOf(speaker) is not null, $"{speaker} has no voice");
        }
        var rate = VoiceSynth.SampleRate;
        float Pitch(NewDialogueSpeaker s) => VoiceMeasures.Pitch(Speak(VoiceOf(s), NewDialogueEmotion.Idle), rate);
        var amir = Pitch(NewDialogueSpeaker.Amir);

        Assert.InRange(Pitch(NewDialogueSpeaker.Teymoor) / amir, 2f, 2.6f);
        Assert.InRange(Pitch(NewDialogueSpeaker.Pedar) / amir, 0.7f, 0.85f);
        Assert.InRange(Pitch(NewDialogueSpeaker.MamaneAbbas) / amir, 1.4f, 1.7f);
        Assert.True(VoiceOf(NewDialogueSpeaker.Mard).roughness > 0.5f);
        // The younger selves speak in voices of their age, worn with their looks: a schoolboy's and a toddler's far higher.
        var portraits = _content.Host.Content.Get<DialoguePortraitDatabase>("portraits")!;
        var younger = new List<string>();
        foreach (var portrait in portraits.characters)
        {
            foreach (var look in portrait.looks)
            {
                var rig = look.rigs[0].id;
                // The age is read from the id of the look's first rig, so a look needs at least
                // one rig, and one matched here needs a voice of its own.
                if (rig.Contains("_Boy") || rig.Contains("_Teen") || rig.Contains("_Toddler"))
                {
                    var ratio = VoiceMeasures.Pitch(Speak(look.voice!, NewDialogueEmotion.Idle), rate) / Pitch(portrait.speaker);
                    // A teenager may sound close to the adult, from 0.95 up to 1.3 times his
                    // pitch; a boy or toddler must exceed 1.15 times.
                    Assert.True(rig.Contains("_Teen") ? ratio is >= 0.95f and < 1.3f : ratio > 1.15f, $"{rig} speaks at {ratio:0.00} of {portrait.speaker}'s usual pitch");
                    younger.Add(rig);
                }
            }
        }
        // Without this count, renamed rigs would match nothing and the loop would pass without
        // having compared a voice.
        Assert.Equal(5, younger.Count);
        Assert.True(VoiceOf(NewDialogueSpeaker.Amir_Rooh).air > 0.5f);
    }
}
