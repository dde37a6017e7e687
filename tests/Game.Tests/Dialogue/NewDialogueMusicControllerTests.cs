/*
 * Drives a NewDialogueMusicController in a headless scene, both by direct PlayMusic and StopMusic
 * calls and through the static NewDialogueEvents table. xUnit builds a new instance of the class
 * for each test, so the constructor gives each one its own host, and Dispose ends it. The
 * constructor's single step must come before the story events, since the tests invoke them without
 * subscribing anything themselves.
 */
using Game.Dialogue;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Game.Tests.Dialogue;

public sealed class NewDialogueMusicControllerTests : IDisposable
{
    private readonly HeadlessHost _headless = new();
    private readonly NewDialogueMusicController _music;
    private readonly AudioClip _street = DialogueFixture.Clip("street", 2f);
    private readonly AudioClip _streetAgain = DialogueFixture.Clip("street-again", 2f);
    private readonly AudioClip _grief = DialogueFixture.Clip("grief", 2f);

    public NewDialogueMusicControllerTests()
    {
        _headless.Host.Scenes.CreateScene("Test");
        _headless.Host.BeginBatch();
        var obj = _headless.Host.CreateObject("Music");
        _music = obj.AddComponent<NewDialogueMusicController>();
        _music.source = obj.AddComponent<AudioSource>();
        // Two entries share the id "street" but hold different clips, so comparing by reference
        // shows which of them was chosen.
        _music.musics =
        [
            new MusicData { id = "street", clip = _street },
            new MusicData { id = "grief", clip = _grief },
            new MusicData { id = "street", clip = _streetAgain },
        ];
        _headless.Host.EndBatch();
        _headless.Step();
    }

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void APieceIsFoundByItsIdTheFirstOfTwoWinsAndAnUnknownIdChangesNothing()
    {
        _music.PlayMusic("street");
        Assert.Same(_street, _music.source!.clip);
        Assert.True(_music.source.isPlaying);

        _music.PlayMusic("rain");

        Assert.Same(_street, _music.source.clip);
        Assert.True(_music.source.isPlaying);
        Assert.Contains(_headless.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Music Not Found: rain");

        _music.StopMusic();
        Assert.False(_music.source.isPlaying);
        Assert.Null(_music.source.clip);
    }

    [Fact]
    public void PlayingAPieceAgainStartsItOverButTheStoryAskingForTheSameMoodLetsItGoOn()
    {
        _music.PlayMusic("street");
        _headless.StepSeconds(1.5f);

        // At 1.5 s into the 2 s clip the event must not rewind it: one more second makes 2.5 s and
        // the source has run out. A restart would leave it playing at 1 s.
        NewDialogueEvents.Invoke("music_street");
        _headless.StepSeconds(1f);
        Assert.False(_music.source!.isPlaying);

        _music.PlayMusic("street");
        _headless.StepSeconds(1.5f);
        // The direct call does rewind: 1 s after it the clip is only half played, where an
        // unrestarted one would have ended.
        _music.PlayMusic("street");
        _headless.StepSeconds(1f);
        Assert.True(_music.source.isPlaying);
    }

    [Fact]
    public void TheStorysEventsChangeTheMusicAndStopItUntilTheControllerGoes()
    {
        NewDialogueEvents.Invoke("music_grief");
        Assert.Same(_grief, _music.source!.clip);

        NewDialogueEvents.Invoke("music_street");
        Assert.Same(_street, _music.source.clip);

        NewDialogueEvents.Invoke("music_stop");
        Assert.False(_music.source.isPlaying);

        // Deactivating the object must take its keys out of the static table, which outlives the
        // controller.
        _music.sceneObject.SetActive(false);
        Assert.False(NewDialogueEvents.events.ContainsKey("music_street"));
        Assert.False(NewDialogueEvents.events.ContainsKey("music_stop"));
    }
}
