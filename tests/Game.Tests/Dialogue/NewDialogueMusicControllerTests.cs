using Game.Dialogue;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Game.Tests.Dialogue;

public sealed class NewDialogueMusicControllerTests : IDisposable
{
    private readonly HeadlessHost headless = new();
    private readonly NewDialogueMusicController music;
    private readonly AudioClip street = DialogueFixture.Clip("street", 2f);
    private readonly AudioClip streetAgain = DialogueFixture.Clip("street-again", 2f);
    private readonly AudioClip grief = DialogueFixture.Clip("grief", 2f);

    public NewDialogueMusicControllerTests()
    {
        headless.Host.Scenes.CreateScene("Test");
        headless.Host.BeginBatch();
        var obj = headless.Host.CreateObject("Music");
        music = obj.AddComponent<NewDialogueMusicController>();
        music.source = obj.AddComponent<AudioSource>();
        music.musics =
        [
            new MusicData { id = "street", clip = street },
            new MusicData { id = "grief", clip = grief },
            new MusicData { id = "street", clip = streetAgain },
        ];
        headless.Host.EndBatch();
        headless.Step();
    }

    public void Dispose() => headless.Dispose();

    [Fact]
    public void APieceIsFoundByItsIdTheFirstOfTwoWinsAndAnUnknownIdChangesNothing()
    {
        music.PlayMusic("street");
        Assert.Same(street, music.source!.clip);
        Assert.True(music.source.isPlaying);

        music.PlayMusic("rain");

        Assert.Same(street, music.source.clip);
        Assert.True(music.source.isPlaying);
        Assert.Contains(headless.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Music Not Found: rain");

        music.StopMusic();
        Assert.False(music.source.isPlaying);
        Assert.Null(music.source.clip);
    }

    [Fact]
    public void PlayingAPieceAgainStartsItOverButTheStoryAskingForTheSameMoodLetsItGoOn()
    {
        music.PlayMusic("street");
        headless.StepSeconds(1.5f);

        NewDialogueEvents.Invoke("music_street");
        headless.StepSeconds(1f);
        Assert.False(music.source!.isPlaying);

        music.PlayMusic("street");
        headless.StepSeconds(1.5f);
        music.PlayMusic("street");
        headless.StepSeconds(1f);
        Assert.True(music.source.isPlaying);
    }

    [Fact]
    public void TheStorysEventsChangeTheMusicAndStopItUntilTheControllerGoes()
    {
        NewDialogueEvents.Invoke("music_grief");
        Assert.Same(grief, music.source!.clip);

        NewDialogueEvents.Invoke("music_street");
        Assert.Same(street, music.source.clip);

        NewDialogueEvents.Invoke("music_stop");
        Assert.False(music.source.isPlaying);

        music.sceneObject.SetActive(false);
        Assert.False(NewDialogueEvents.events.ContainsKey("music_street"));
        Assert.False(NewDialogueEvents.events.ContainsKey("music_stop"));
    }
}
