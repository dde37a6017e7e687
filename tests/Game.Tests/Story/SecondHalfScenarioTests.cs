using Game.Characters;
using Game.Dialogue;
using Game.Economy;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Tests.Content;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Xunit.Abstractions;

namespace Game.Tests.Story;

/// <summary>
/// The second half of the shipped story, from a game saved on step 14 with Teymoor following, played by a
/// player's input to the end and the menu after it: each step is reached in order, and each leaves the street
/// as the story has it.
/// </summary>
public sealed class SecondHalfScenarioTests : IDisposable
{
    private const int FirstStep = 14;
    private const int LastStep = 30;

    private readonly ITestOutputHelper _output;
    private int _coinsBeforeTheOutfit;
    private readonly ShippedContent _content = new();

    public SecondHalfScenarioTests(ITestOutputHelper output)
    {
        _output = output;
        Host.Settings.SetInt(SaveKeys.StoryStep.Name, FirstStep);
        Host.Settings.SetString(SaveKeys.Followers.Name, "Teymoor");
        Host.Settings.SetInt("IntroFinished", 1);
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.Step(3);
    }

    private HeadlessHost Headless => _content.Headless;
    private GameHost Host => _content.Host;
    private static ProgressManager Progress => ProgressManager.Instance!;

    public void Dispose() => _content.Dispose();

    [Fact]
    public void FromStepFourteenTheStoryPlaysToItsEndByTaps()
    {
        var driver = new StoryDriver(Host, Headless.Input, Headless.ScreenSize, () => Headless.Step());
        var reached = new List<int>();
        while (!StoryDriver.TheEndShows() && Progress.CurrentStepData is not null)
        {
            var step = Progress.CurrentStepID;
            Assert.True(reached.Count <= LastStep - FirstStep, $"the story goes on past {LastStep}: {string.Join(", ", reached)}");
            reached.Add(step);
            Assert.Equal(Progress.CurrentStepData!.missionText, MissionUIManager.Instance!.missionText!.text);
            Headless.StepSeconds(2);
            During(step);
            driver.PlayStep();
            After(step);
            _output.WriteLine($"step {step} done at {Host.Time.time:0} s, Amir at {Amir.transform.position.X:0.0}");
        }

        Assert.Equal(Enumerable.Range(FirstStep, LastStep - FirstStep + 1), reached);
        // The last step's dialogue leads to the field under the floodlights, whose last line ends the game:
        // its word, the credits, then the menu, where the saved game can be gone on with.
        driver.PlayStep();
        Assert.True(StoryDriver.TheEndShows());
        // The credits roll to their end the first time.
        var limit = Host.Time.time + 60f;
        while (Host.Scenes.activeScene?.name != Game.Menu.Menu.SceneName)
        {
            Assert.True(Host.Time.time < limit, "the end does not lead to the menu");
            Headless.Step();
        }
        Headless.Step();
        Assert.True(Host.Scenes.Find("MenuUI/Column/Buttons/Continue").Exists());
        var unexpected = Headless.Log.Lines.Where(l => l.Level != LogLevel.Info && !Expected(l.Text)).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
    }

    /// <summary>A moment into the step: the weather, who walks with Amir, and what he and Teymoor wear.</summary>
    private void During(int step)
    {
        if (step == 20)
        {
            _coinsBeforeTheOutfit = NewCoinManager.Instance!.CurrentCoins;
        }
        var rain = NewGameManager.Instance!.particleSystems!.activeSelf;
        Assert.True(rain == step is >= 19 and <= 23, $"on step {step} the rain is {(rain ? "on" : "off")}");
        var looks = PlayerSwitcher.Instance!;
        Assert.True(looks.thiefPlayer!.activeSelf == step is >= 21 and <= 25, $"on step {step} Amir's thief look is {(looks.thiefPlayer.activeSelf ? "on" : "off")}");
        var cap = looks.normalPlayer!.GetComponent<Skeleton>()!.rig!.id == "Amir_Cap.rig";
        Assert.True(cap == step >= 29, $"on step {step} Amir's father's cap is {(cap ? "on" : "off")}");
        var teymoor = Characters("Teymoor").Where(t => t.activeInHierarchy).ToList();
        var follows = teymoor.Count == 1 && teymoor[0].GetComponent<CharacterFollower>()!.following;
        Assert.True(follows == step is <= 20 or >= 25, $"on step {step} Teymoor {(follows ? "follows" : "does not follow")}");
        Assert.True(Crates.activeSelf == step is < 22 or > 26, $"on step {step} the warehouse's crates are {(Crates.activeSelf ? "there" : "gone")}");
        if (step is 21 or 22)
        {
            // Not at the night job, and hidden indoors until he runs out.
            Assert.Empty(teymoor);
        }
        if (teymoor.Count == 1)
        {
            var look = TeymoorVisual.Instance!;
            var shown = step >= 24 ? look.hatModel : step >= 19 ? look.umbrellaModel : look.balloonModel;
            Assert.True(shown!.activeSelf, $"on step {step} Teymoor wears the wrong look");
        }
    }

    /// <summary>What the step's dialogue leaves behind.</summary>
    private void After(int step)
    {
        switch (step)
        {
            case 20:
                Assert.Equal(_coinsBeforeTheOutfit - 900, NewCoinManager.Instance!.CurrentCoins);
                // Sent home before the job, where he sleeps out of sight; he is not saved as a follower any more.
                Assert.DoesNotContain(Characters("Teymoor"), t => t.activeInHierarchy);
                Assert.Empty(FollowSave.GetAll(Host.Settings));
                break;
            case 21:
                Assert.Empty(Characters("Mard"));
                Assert.False(Crates.activeSelf);
                break;
            case 22:
                Assert.False(Assert.Single(Characters("Teymoor")).GetComponent<CharacterFollower>()!.following);
                break;
            case 24:
                Assert.Equal(["Teymoor"], FollowSave.GetAll(Host.Settings));
                break;
            case 25:
                Assert.True(PlayerSwitcher.Instance!.normalPlayer!.activeSelf);
                break;
            case 26:
                Assert.True(Crates.activeSelf);
                Assert.True(Crates.transform.FindChild("Note")!.sceneObject.activeSelf);
                break;
        }
    }

    private SceneObject Amir => NewDialogueManager.Instance!.player!.sceneObject;

    private SceneObject Crates => FindInactive("Street/Props/WarehouseCrates/Crates");

    private SceneObject FindInactive(string path)
    {
        var names = path.Split('/');
        var at = Host.Scenes.Find(names[0])!.transform;
        foreach (var name in names.Skip(1))
        {
            at = at.FindChild(name)!;
        }
        return at.sceneObject;
    }

    private static List<SceneObject> Characters(string name)
    {
        var root = CharacterSpawner.Instance!.characterRoot!;
        var found = new List<SceneObject>();
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).sceneObject;
            if (child.Exists() && child.name == name)
            {
                found.Add(child);
            }
        }
        return found;
    }

    private static bool Expected(string text) =>
        text.StartsWith("Command Not Available: ", StringComparison.Ordinal)
        // The saved follower is made while the scene is still being built; his look comes with his own start.
        || text == "TeymoorVisual not ready yet!";
}
