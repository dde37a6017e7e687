using Game.Economy;
using Game.Flow;
using Game.Languages;
using Game.Saves;
using Game.Story;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Extras;

/// <summary>
/// A chapter or a memory played again from the menu. The saved progress is held for the replay's length: the
/// replay starts from the state a player would have there and plays on it in memory alone, so settings.json stays
/// as it was, byte for byte; back in the menu the saved game is as it was before, and only the volumes chosen
/// meanwhile are kept. The game session, which lives for the whole run, holds it.
/// </summary>
public sealed class StoryReplay
{
    public static readonly UiText ChapterEnd = new("card.chapterEnd", "پایان «{0}»");

    private const float EndFade = 1.5f;
    private const float EndLineTime = 2.5f;

    private readonly GameSession _session;
    private bool _finishing;

    public StoryReplay(GameSession session)
    {
        _session = session;
    }

    /// <summary>The chapter played again, or null.</summary>
    public Chapter? Chapter { get; private set; }

    /// <summary>The memory seen again, or null.</summary>
    public MemoryEntry? Memory { get; private set; }

    public bool Active => Chapter is not null || Memory is not null;

    /// <summary>
    /// The chapter's first step as a game saved there has it: the intro not yet seen for the first chapter, the
    /// followers who come along with Amir, and the coins its purchases ask for when the wallet holds fewer.
    /// The gameplay scene is loaded by the menu's start.
    /// </summary>
    public void BeginChapter(ChapterBook book, Chapter chapter)
    {
        var store = Hold();
        store.Set(SaveKeys.StoryStep, chapter.firstStep);
        store.Set(SaveKeys.Followers, string.Join(",", book.FollowersAt(chapter.firstStep)));
        if (chapter.withIntro)
        {
            store.Set(SaveKeys.IntroFinished, 0);
            store.DeleteKey(SaveKeys.IntroStage);
        }
        else
        {
            store.Set(SaveKeys.IntroFinished, 1);
        }
        store.Set(SaveKeys.Coins, Math.Max(store.Get(SaveKeys.Coins), book.CoinsNeeded(chapter)));
        store.Set(SaveKeys.FirstCoinGift, 1);
        Chapter = chapter;
        Memory = null;
        Reload();
        _session.Host.Log.Info($"Replay: chapter \"{chapter.title}\", steps {chapter.firstStep} to {chapter.lastStep}");
    }

    /// <summary>The memory's view over the street of the step it is seen on.</summary>
    public void BeginMemory(MemoryEntry memory)
    {
        var store = Hold();
        store.Set(SaveKeys.StoryStep, memory.step);
        store.DeleteKey(SaveKeys.Followers);
        store.Set(SaveKeys.IntroFinished, 1);
        Memory = memory;
        Chapter = null;
        Reload();
        _session.Host.Log.Info($"Replay: memory \"{memory.view}\"");
    }

    /// <summary>The story would go on to this step, past the chapter (the story's own end is the last chapter's, by «پایان»).</summary>
    public bool EndsBefore(int nextStep, int? storyEnd) =>
        Chapter is { } chapter && nextStep > chapter.lastStep && nextStep != storyEnd;

    /// <summary>The chapter or memory is over: a fade to black (with the chapter's name), then the menu.</summary>
    public void Finish()
    {
        if (!Active || _finishing)
        {
            return;
        }
        _finishing = true;
        _session.Host.Log.Info("Replay: over, back to the menu");
        var host = _session.Host;
        var line = Chapter is { } chapter
            ? ChapterEnd.Shown(host).Replace("{0}", GameLanguage.Text(host, chapter.TextId, chapter.title), StringComparison.Ordinal)
            : null;
        _session.StartRoutine(FadeToTheMenu(line));
    }

    /// <summary>The menu is back, however the replay was left (its end, the pause, «پایان»): the saved game is let go of again.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        if (!Active || scene.name != Menu.Menu.SceneName)
        {
            return;
        }
        var store = _session.Host.Settings;
        var music = store.Get(SaveKeys.MusicVolume);
        var effects = store.Get(SaveKeys.EffectsVolume);
        store.Release();
        Chapter = null;
        Memory = null;
        _finishing = false;
        KeepVolume(SaveKeys.MusicVolume, music);
        KeepVolume(SaveKeys.EffectsVolume, effects);
        Reload();
    }

    private Platform.Storage.SettingsStore Hold()
    {
        var store = _session.Host.Settings;
        store.Hold();
        _finishing = false;
        return store;
    }

    /// <summary>The managers that live for the whole run read the store again.</summary>
    private static void Reload()
    {
        if (ProgressManager.Instance.Exists())
        {
            ProgressManager.Instance.Reload();
        }
        if (NewCoinManager.Instance.Exists())
        {
            NewCoinManager.Instance.Reload();
        }
    }

    /// <summary>A volume the player moved during the replay is a comfort, not progress: it stays.</summary>
    private void KeepVolume(Platform.Storage.SaveKey<float> key, float chosen)
    {
        var store = _session.Host.Settings;
        if (store.Get(key) != chosen)
        {
            store.Set(key, chosen);
            store.Save();
        }
    }

    private IEnumerator<Wait> FadeToTheMenu(string? line)
    {
        if (line is null)
        {
            ScreenFadeController.Through(true);
            yield return ScreenFadeController.ToBlack(_session, EndFade);
        }
        else
        {
            foreach (var wait in ScreenFadeController.ToBlackWithLine(_session, EndFade, line, EndLineTime))
            {
                yield return wait;
            }
        }
        _session.Host.Scenes.LoadScene(Menu.Menu.SceneName);
    }
}
