using Game.Dialogue;
using Game.Saves;
using Game.Story;
using Game.Tests.Content;
using Game.Tests.Story;
using Platform.Audio;
using Platform.Hosting;
using Xunit.Abstractions;

namespace Game.Tests.Audio;

/// <summary>
/// Step 2's dialogue as the player hears it, recorded from the mix with its music and the street's ambience:
/// the voices stand well above the music they duck, nothing goes over full scale, and the music steps back by
/// the ducking's depth. With AMIR_SHOTS set, the recording is kept there as step-02-dialogue.wav.
/// </summary>
public sealed class DialogueMixTests(ITestOutputHelper output)
{
    private const string ShotsVariable = "AMIR_SHOTS";

    [Fact]
    public void StepTwosVoicesStandAboveTheDuckedMusicAndNothingClips()
    {
        var folder = Environment.GetEnvironmentVariable(ShotsVariable);
        var wav = string.IsNullOrEmpty(folder) ? null : File.Create(Path.Combine(Directory.CreateDirectory(folder).FullName, "step-02-dialogue.wav"));
        var recorder = new RecordingAudioDevice(48000, wav);
        using (var headless = new HeadlessHost(audio: recorder))
        {
            var host = headless.Host;
            ShippedContent.LoadInto(host);
            host.Settings.Set(SaveKeys.IntroFinished, 1);
            host.Settings.Set(SaveKeys.StoryStep, 2);
            host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
            // The street and its music alone for a while: the music's own loudness, before any voice.
            headless.StepSeconds(4f);
            var player = new StoryPlayer(headless);
            var runner = NewDialogueManager.Instance!;
            var auto = host.Scenes.FindComponent<DialogueAutoAdvance>()!;
            player.WalkToThePointAndTapIt();
            Assert.Equal("dialogue-2", runner.currentDialogue!.id);
            auto.ToggleAuto();
            player.Run(() => runner.currentDialogue is not null, 300, "listening to step 2's dialogue");
            headless.StepSeconds(2f);
        }
        recorder.Dispose();

        var voice = recorder.Group(AudioGroup.Voice);
        var music = recorder.Group(AudioGroup.Music);
        var ambience = recorder.Group(AudioGroup.Ambience);
        bool Speaking(int block) => voice.BlockLoudness(block) > -70.0;
        var firstWord = Enumerable.Range(0, voice.BlockCount).First(Speaking);
        var voices = voice.Integrated();
        var ducked = music.Integrated(Speaking);
        var free = music.Integrated(b => b < firstWord - 10);
        var ambienceDucked = ambience.Integrated(Speaking);
        output.WriteLine($"recorded {recorder.Mix.Seconds:0.0} s: voices {voices:0.0} LUFS; music {free:0.0} LUFS alone, {ducked:0.0} LUFS under the voices; " +
            $"ambience {ambienceDucked:0.0} LUFS under the voices; the mix {recorder.Mix.Integrated():0.0} LUFS, peak {20 * Math.Log10(recorder.Mix.Peak):0.0} dBFS");

        Assert.True(voices - ducked >= 6.0, $"the voices at {voices:0.0} LUFS are only {voices - ducked:0.0} LU above the music");
        Assert.True(recorder.Mix.Peak < 1f, $"the mix peaks at {recorder.Mix.Peak}");
        // The music is the same piece before and during the dialogue: what it lost is the ducking, give or take its phrases.
        Assert.InRange(free - ducked, 7.0, 13.0);
    }
}
