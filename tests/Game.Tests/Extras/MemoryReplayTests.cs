using Game.Dialogue;
using Game.Flow;
using Game.Saves;

namespace Game.Tests.Extras;

/// <summary>A memory seen again from the menu: its view and dialogue over the street of its step, then back to the menu as the view is left.</summary>
public sealed class MemoryReplayTests
{
    public static TheoryData<int, string> Memories => new()
    {
        // A memory of the street, left by the way back to it.
        { 0, "Field" },
        // The place between life and death, left for the hospital.
        { 4, "Zirvan" },
    };

    [Theory]
    [MemberData(nameof(Memories))]
    public void AMemoryIsSeenAgainAndLeftForTheMenu(int index, string view)
    {
        using var f = new ExtrasFixture(savedStep: 12, seen: "Zirvan,Field");
        var before = File.ReadAllBytes(f.SettingsFile);

        f.Screen.PlayMemory(index);
        f.WaitForTheStreet();
        f.Player.WaitForTheView(view);
        f.Player.TapThroughTheDialogue();
        f.WaitForTheMenu(8);
        f.Headless.Step();

        Assert.Equal(before, File.ReadAllBytes(f.SettingsFile));
        Assert.Equal(12, f.Host.Settings.Get(SaveKeys.StoryStep));
        Assert.False(GameSession.Replaying);
        Assert.DoesNotContain(f.Headless.Log.Lines, l => l.Text.StartsWith("CurrentStepID", StringComparison.Ordinal));
    }

    [Fact]
    public void AMemoryNotYetSeenDoesNotPlay()
    {
        using var f = new ExtrasFixture(savedStep: 12, seen: "Field");

        f.Screen.PlayMemory(2);
        f.Headless.StepSeconds(3f);

        Assert.Equal(Game.Menu.Menu.SceneName, f.Host.Scenes.activeScene?.name);
    }
}
