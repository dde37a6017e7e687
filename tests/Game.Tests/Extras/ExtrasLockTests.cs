using Game.Extras;

namespace Game.Tests.Extras;

/// <summary>The screen opens what the player has come to in any game, and only that; the menu offers it once there is something.</summary>
public sealed class ExtrasLockTests
{
    public static TheoryData<int, int, string, int, bool> Cases => new()
    {
        // Nothing reached yet: no button in the menu.
        { -1, 0, "", 0, false },
        // The first steps: the first chapter, and the place between life and death seen in the intro.
        { 0, 1, "Crash,Zirvan,Hospital", 1, true },
        // Step 11 of a game left for a new one: three chapters, two memories.
        { 11, 3, "Zirvan,Field,Schoolyard", 3, true },
        // The end: every chapter and memory.
        { 31, 8, "Zirvan,Field,Schoolyard,Rain,ZirvanMemory", 5, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChaptersOpenAsFarAsReachedAndMemoriesOnceSeen(int reached, int chapters, string seen, int memories, bool offered)
    {
        using var f = new ExtrasFixture(savedStep: 0, reached: reached, seen: seen);
        // A game saved on its first step is no further than that.
        f.Host.Settings.DeleteKey(Game.Saves.SaveKeys.StoryStep);

        f.Screen.Open();

        Assert.Equal(chapters, f.Screen.ChapterCards.Count(c => c.Unlocked));
        Assert.All(f.Screen.ChapterCards.Take(chapters), c => Assert.True(c.button!.interactable));
        Assert.All(f.Screen.ChapterCards.Skip(chapters), c => Assert.True(c.lockCover!.activeSelf && !c.button!.interactable));
        Assert.Equal(memories, f.Screen.MemoryCards.Count(c => c.Unlocked));
        Assert.Equal(offered, f.Screen.Offered);
    }

    [Fact]
    public void ALockedChapterDoesNotPlay()
    {
        using var f = new ExtrasFixture(savedStep: 3, reached: 3);
        f.Screen.Open();

        f.Screen.PlayChapter(4);
        f.Headless.StepSeconds(3f);

        Assert.Equal(Game.Menu.Menu.SceneName, f.Host.Scenes.activeScene?.name);
        Assert.False(f.Host.Settings.IsHeld);
    }

    /// <summary>Playing reaches steps, shows views and plays music; the comforts keep the furthest step, each view and piece once.</summary>
    [Fact]
    public void WhatIsReachedSeenAndHeardIsKeptInTheComforts()
    {
        using var f = new ExtrasFixture(savedStep: 3, reached: 3);
        var comforts = f.Host.Preferences;

        Unlocks.Reach(comforts, 7);
        Unlocks.Reach(comforts, 5);
        Unlocks.See(comforts, "Field");
        Unlocks.See(comforts, "Field");
        Unlocks.Hear(comforts, "music-grief");

        var saved = new Platform.Storage.SettingsStore(comforts.FilePath, Platform.Diagnostics.DevLog.Silent);
        Assert.Equal(7, saved.Get(Game.Saves.SaveKeys.StoryReached));
        Assert.Equal("Field", saved.Get(Game.Saves.SaveKeys.ViewsSeen));
        Assert.True(Unlocks.Heard(saved, "music-grief"));
        Assert.False(Unlocks.Heard(saved, "music"));
    }
}
