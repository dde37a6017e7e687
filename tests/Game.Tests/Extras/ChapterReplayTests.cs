using Game.Characters;
using Game.Economy;
using Game.Extras;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Tests.Extras;

/// <summary>
/// A chapter played again from the menu: it starts from the state a player would have on its first step, it never
/// writes the saved game, and it ends back in the menu where the story would leave it.
/// </summary>
public sealed class ChapterReplayTests
{
    public static TheoryData<int, int> Chapters => new()
    {
        // After the outfit bought from the stranger, in the rain: Amir in the thief's clothes, Teymoor at home.
        { 6, StorySteps.ThiefOutfit + 2 },
        // In the rain, the outfit still to buy: the coins for it are there, Teymoor under his umbrella.
        { 5, StorySteps.ThiefOutfit },
        // Teymoor in his brother's cap, following.
        { 7, 27 },
    };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void AChapterBeginsOnItsFirstStepAsAPlayerWouldHaveIt(int chapter, int firstStep)
    {
        using var f = new ExtrasFixture(savedStep: 12, coins: 40);

        f.Screen.PlayChapter(chapter);
        f.WaitForTheStreet();

        var progress = ProgressManager.Instance!;
        Assert.Equal(firstStep, progress.CurrentStepID);
        Assert.True(NewCoinManager.Instance!.CurrentCoins >= f.Screen.book!.CoinsNeeded(f.Screen.book.chapters[chapter]));
        var teymoor = Teymoor();
        var rainy = firstStep is >= StorySteps.FirstRainy and <= StorySteps.LastRainy;
        Assert.Equal(rainy, NewGameManager.Instance!.IsRaining);
        Assert.Equal(firstStep is > StorySteps.LastNormalLook and <= StorySteps.LastThiefLook, PlayerSwitcher.Instance!.thiefPlayer!.activeSelf);
        switch (firstStep)
        {
            case StorySteps.ThiefOutfit:
                Assert.True(f.Screen.book.CoinsNeeded(f.Screen.book.chapters[chapter]) >= 900);
                Assert.True(teymoor!.GetComponent<CharacterFollower>()!.following);
                Assert.True(TeymoorVisual.Instance!.umbrellaModel!.activeSelf);
                break;
            case StorySteps.ThiefOutfit + 2:
                Assert.True(teymoor is null || !teymoor.activeInHierarchy, "Teymoor is out in the street on the morning after the theft");
                break;
            default:
                Assert.True(teymoor!.GetComponent<CharacterFollower>()!.following);
                Assert.True(TeymoorVisual.Instance!.hatModel!.activeSelf, "Teymoor is not in his brother's cap");
                break;
        }
    }

    /// <summary>The first chapter begins with the intro, from the crash, for a player whose saved game is long past it.</summary>
    [Fact]
    public void TheFirstChapterBeginsWithTheIntro()
    {
        using var f = new ExtrasFixture(savedStep: 12);

        f.Screen.PlayChapter(0);
        f.WaitForTheStreet();

        Assert.True(NewGameManager.Instance!.InIntro);
        Assert.Equal("Crash", BackgroundSceneController.Instance!.currentBG?.id);
        Assert.Equal(0, ProgressManager.Instance!.CurrentStepID);
        Assert.Equal(1, new SettingsStore(f.SettingsFile, DevLog.Silent).Get(SaveKeys.IntroFinished));
    }

    /// <summary>Played through to the step after it, the chapter ends in the menu; the file never changed and the saved game is back.</summary>
    [Fact]
    public void AReplayEndsInTheMenuAndLeavesTheSavedGameByteForByte()
    {
        using var f = new ExtrasFixture(savedStep: 5, coins: 40);
        var before = File.ReadAllBytes(f.SettingsFile);

        f.Screen.PlayChapter(3);
        f.WaitForTheStreet();
        var progress = ProgressManager.Instance!;
        Assert.Equal(12, progress.CurrentStepID);
        for (var step = 12; step <= 14; step++)
        {
            progress.GoNextStep();
            f.Headless.Step();
        }
        Assert.Equal(14, progress.CurrentStepID);
        f.WaitForTheMenu(8);
        f.Headless.Step();

        Assert.Equal(before, File.ReadAllBytes(f.SettingsFile));
        Assert.Equal(5, f.Host.Settings.Get(SaveKeys.StoryStep));
        Assert.Equal(40, f.Host.Settings.Get(SaveKeys.Coins));
        Assert.Equal(5, ProgressManager.Instance!.CurrentStepID);
        Assert.Equal(40, NewCoinManager.Instance!.CurrentCoins);
        Assert.False(f.Host.Settings.IsHeld);
        Assert.Contains(f.Headless.Log.Lines, l => l.Text == "Replay: over, back to the menu");
    }

    /// <summary>Left by the pause's way back, after the player moved the music's volume: only the volume is saved.</summary>
    [Fact]
    public void AReplayLeftFromThePauseKeepsOnlyTheVolumeChosenMeanwhile()
    {
        using var f = new ExtrasFixture(savedStep: 5, coins: 40);

        f.Screen.PlayChapter(1);
        f.WaitForTheStreet();
        f.Host.Settings.Set(SaveKeys.MusicVolume, 0.3f);
        f.Host.Settings.Save();
        Game.Menu.PauseManager.Instance!.BackToMenu();
        f.Headless.Step();

        var saved = new SettingsStore(f.SettingsFile, DevLog.Silent);
        Assert.Equal(0.3f, saved.Get(SaveKeys.MusicVolume));
        Assert.Equal(5, saved.Get(SaveKeys.StoryStep));
        Assert.Equal("Teymoor", saved.Get(SaveKeys.Followers));
    }

    private static Platform.Scenes.SceneObject? Teymoor()
    {
        var spawner = CharacterSpawner.Instance!;
        var record = DialogueSpawnController.Instance!.database!.Get(TeymoorVisual.CharacterID);
        return spawner.GetCharacter(record);
    }
}
