using Game.Characters;
using Game.Delivery;
using Game.Dialogue;
using Game.Economy;
using Game.Saves;
using Game.Story;
using Game.Tests.Content;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;
using Xunit.Abstractions;

namespace Game.Tests.Story;

/// <summary>
/// The shipped story played from a first start, as a player would: walk with the on-screen buttons
/// until the step's point is in view, tap it, and tap through the dialogue; on the delivery step, fetch
/// a load at the post office and tap the marked houses. Everything the story needs comes from the
/// gameplay scene itself.
/// </summary>
public sealed class InteractionScenarioTests : IDisposable
{
    private const int DeliveryStep = 1;
    private const int BalloonStep = 12;
    private const int FirstStretchEnd = 14;
    private static readonly int[] MemorySteps = [4, 10];

    private readonly ITestOutputHelper _output;

    // The wallet after the delivery step's round, its tips depending on how quickly it was played.
    private int _afterTheRound;
    private readonly ShippedContent _content = new();
    private readonly StoryPlayer _player;

    public InteractionScenarioTests(ITestOutputHelper output)
    {
        _output = output;
        _player = new StoryPlayer(_content.Headless);
        _content.SkipIntro();
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        headless.Step(3);
    }

    private HeadlessHost headless => _content.Headless;
    private GameHost Host => _content.Host;
    private NewDialogueManager Runner => NewDialogueManager.Instance!;
    private ProgressManager Progress => ProgressManager.Instance!;
    private StepInteractionButton Point => StepInteractionButton.Instance!;
    private float PlayerX => Runner.player!.transform.position.X;

    public void Dispose() => _content.Dispose();

    [Fact]
    public void FromStepZeroTheStoryPlaysToTheEndOfItsFirstStretch()
    {
        var teymoor = Host.Content.Get<GameplayCharacterData>("Teymoor.character")!;
        Assert.Equal(0, Progress.CurrentStepID);

        for (var step = 0; step < FirstStretchEnd; step++)
        {
            Assert.Equal(step, Progress.CurrentStepID);
            Assert.Equal(Progress.CurrentStepData!.missionText, MissionUIManager.Instance!.missionText!.text);
            if (step == DeliveryStep)
            {
                // No point on the delivery step; the last delivered package moves the story on.
                Assert.False(Point.sceneObject.activeSelf);
                DeliverALoad();
                // Five parcels at 5 coins, and a tip of 2 for each that came quickly.
                _afterTheRound = NewCoinManager.Instance!.CurrentCoins;
                Assert.InRange(_afterTheRound, 1025, 1035);
                Assert.True((_afterTheRound - 1025) % 2 == 0, $"{_afterTheRound} coins: the tips come in twos");
                Assert.Equal(_afterTheRound, new SettingsStore(Host.Settings.FilePath, DevLog.Silent).GetInt(SaveKeys.Coins.Name));
            }
            else if (MemorySteps.Contains(step))
            {
                // Entered at the end of the step before: the memory, then its step's dialogue on the street at once.
                _player.TapThroughTheMemoryAndBack();
            }
            else
            {
                _player.WalkToThePointAndTapIt();
                _player.TapThroughTheDialogue();
            }
            if (step == BalloonStep)
            {
                PayAndTapThroughTheAfterPurchaseDialogue(200);
            }
            Assert.Equal(step + 1, Progress.CurrentStepID);
            Assert.Equal(step + 1, Host.Settings.GetInt(SaveKeys.StoryStep.Name));
            Assert.Equal(step + 1, new SettingsStore(Host.Settings.FilePath, DevLog.Silent).GetInt(SaveKeys.StoryStep.Name));
            AfterStep(step, teymoor);
        }

        var follower = CharacterSpawner.Instance!.GetCharacter(teymoor)!.GetComponent<CharacterFollower>()!;
        Assert.True(follower.following);
        Assert.Equal(["Teymoor"], FollowSave.GetAll(Host.Settings));
        var unexpected = headless.Log.Lines.Where(l => l.Level != LogLevel.Info && !Expected(l.Text)).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
    }

    /// <summary>What each step must leave behind in the street.</summary>
    private void AfterStep(int step, GameplayCharacterData teymoor)
    {
        var spawner = CharacterSpawner.Instance!;
        switch (step)
        {
            case 2:
                Assert.True(spawner.GetCharacter(teymoor)!.GetComponent<CharacterFollower>()!.following);
                Assert.Equal(["Teymoor"], FollowSave.GetAll(Host.Settings));
                break;
            case 5:
                // Maryam walked in to her door, then went indoors through it.
                var maryam = Assert.Single(Characters("Maryam"));
                Assert.False(maryam.activeSelf);
                Assert.Equal(PointX("Maryam_Doorway"), maryam.transform.position.X, 0.051f);
                break;
            case 6:
                Assert.Empty(Characters("Nahid"));
                break;
            case 7:
                // Abbas's mother stepped in front of the landlord's notice and took it down.
                Assert.Equal(PointX("Spawn_MamaneAbbas_Notice"), Assert.Single(Characters("MamaneAbbas")).transform.position.X, 0.051f);
                Assert.False(Host.Scenes.Find("Street/Props/RentNotice")!.transform.FindChild("Paper")!.sceneObject.activeSelf);
                break;
            case 12:
                // Paid into the seller's tin; from here Teymoor carries his balloon.
                Assert.Equal(_afterTheRound - 200, new SettingsStore(Host.Settings.FilePath, DevLog.Silent).GetInt(SaveKeys.Coins.Name));
                Assert.True(TeymoorVisual.Instance!.balloonModel!.activeSelf);
                break;
            case 10:
                // Ashamed, Teymoor stopped following and walked away; step 11 finds him at home, not following.
                var atHome = Assert.Single(Characters("Teymoor"));
                Assert.Equal(PointX("Spawn_Teymoor_AbbasHome"), atHome.transform.position.X);
                Assert.False(atHome.GetComponent<CharacterFollower>()!.following);
                Assert.Empty(FollowSave.GetAll(Host.Settings));
                break;
        }
        _output.WriteLine($"step {step} done at {Host.Time.time:0.0} s, player at {PlayerX:0.0}");
    }

    private float PointX(string pointID) => Host.Scenes.Find("SpawnPoints/" + pointID)!.transform.position.X;

    /// <summary>The character objects of that name under the character root, hidden ones too.</summary>
    private List<SceneObject> Characters(string name)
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
        text == "TeymoorVisual not ready yet!";

    /// <summary>The post office's load, then a tap on each house whose pin pulses until the load is gone.</summary>
    private void DeliverALoad()
    {
        var post = Host.Scenes.FindComponent<PostInteractionButton>()!;
        _player.WalkUntilInView(post.transform.position, "the post office");
        headless.TapWorld(post.transform.position);
        _player.Run(() => post.isBusy, 40, "walking to the post office");
        Assert.Equal(5, DeliveryManager.Instance!.CurrentPackages);
        for (var package = 5; package > 0; package--)
        {
            var house = DeliveryPointManager.Instance!.CurrentPoint!;
            Assert.True(house.sceneObject.activeSelf);
            _player.WalkUntilInView(house.transform.position, house.sceneObject.name);
            headless.TapWorld(house.transform.position);
            _player.Run(() => house.isBusy, 40, "walking to " + house.sceneObject.name);
            Assert.Equal(package - 1, DeliveryManager.Instance.CurrentPackages);
            Assert.NotSame(house, DeliveryPointManager.Instance.CurrentPoint);
        }
        headless.StepSeconds(2f);
    }

    /// <summary>The purchase panel is up after the step's dialogue: its cost read, the pay button tapped, the thanks played.</summary>
    private void PayAndTapThroughTheAfterPurchaseDialogue(int cost)
    {
        var panel = PurchasePanelManager.Instance!;
        Assert.True(panel.panel!.activeInHierarchy, "no purchase panel after the step's dialogue");
        Assert.Equal(Game.Text.PersianDigits.Of(cost), panel.costText!.text);
        var coins = NewCoinManager.Instance!.CurrentCoins;
        headless.TapCanvas(panel.buyButton!.GetComponent<Platform.Ui.UiRect>()!.CanvasRect.Center);
        Assert.False(panel.panel.activeInHierarchy);
        Assert.Equal(coins - cost, NewCoinManager.Instance.CurrentCoins);
        _player.Run(() => Runner.currentDialogue is null, 2, "waiting for the after-purchase dialogue");
        _player.TapThroughTheDialogue();
    }
}
