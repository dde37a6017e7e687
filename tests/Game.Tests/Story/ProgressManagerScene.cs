using System.Numerics;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Story;

/// <summary>
/// A gameplay scene as content builds it: the player with its normal and thief looks, the dialogue
/// runner, the start point of step 21 at x 7 and the progress manager on steps 0 to 30.
/// </summary>
public sealed class ProgressManagerScene : ISceneBuilder
{
    public const string Name = "Remake_Gameplay";

    private readonly ProgressDataBase _database = new() { id = "progress" };

    public ProgressManagerScene()
    {
        for (var n = 0; n <= ProgressManagerFixture.LastStep; n++)
        {
            _database.steps.Add(new ProgressStepData { id = "step_" + n, stepID = n, nextStepID = n + 1 });
        }
    }

    public NewPlayerMovement Player { get; private set; } = null!;
    public PlayerSwitcher Looks { get; private set; } = null!;
    public ProgressManager Built { get; private set; } = null!;

    public void Build(GameHost host, Scene scene)
    {
        Player = host.CreateObject("Player").AddComponent<NewPlayerMovement>();
        Player.leftLimit = -50;
        Player.rightLimit = 50;
        Looks = StepControllerFixture.AddPlayerLooks(host, Player);
        host.CreateObject("DialogueManager").AddComponent<NewDialogueManager>().player = Player;
        var start = host.CreateObject("Start_21");
        start.transform.position = new Vector3(7, 0, 0);
        Built = host.CreateObject("ProgressManager").AddComponent<ProgressManager>();
        Built.progressDatabase = _database;
        Built.stepSpawnPoints = [new StepSpawnPoint { stepID = 21, spawnPoint = start.transform }];
    }
}
