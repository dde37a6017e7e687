/*
 * Builds a headless street with a player, a follow camera and eight rigged followers, then steps
 * it one frame at a time. The constructor wires all objects in one batch, spawns the same step
 * twice, switches following on for each character and last of all presses right, so the scene is
 * in motion from its first frame. WarmUp runs it until the movement is steady, and Frame then
 * advances it by a single step. The one rig is shared by the whole cast, and Dispose ends the host
 * that owns every object.
 */
using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Bench;

/// <summary>
/// The measured cast scene, shared by the benchmark and the allocation test: the player walking right
/// along the street with the follow camera, and eight rigged characters of the current step (carried
/// over from the previous one, so the out-of-view check projects each of them) following it.
/// </summary>
public sealed class FollowerBenchScene : IDisposable
{
    public const int CastSize = 8;

    /// <summary>
    /// A single rig object is handed to every skeleton, so a change made to it reaches all eight
    /// characters.
    /// </summary>
    private static readonly Rig BenchRig = new()
    {
        id = "bench_rig",
        bones =
        [
            new RigBone { name = "body", pivot = new Vector2(0, 1) },
            new RigBone { name = "head", parent = "body", pivot = new Vector2(0, 0.8f) },
            new RigBone { name = "legs", parent = "body", pivot = new Vector2(0, -0.5f) },
        ],
        clips =
        [
            Clip("idle", 2f, "body", 0f, 0.02f),
            Clip("walk", 0.8f, "legs", 20f, 0.05f),
            Clip("run", 0.5f, "legs", 35f, 0.08f),
        ],
    };

    private readonly List<CharacterFollower> _cast = [];

    public FollowerBenchScene()
    {
        // The seed is fixed so that random draws taken from the host repeat from run to run.
        Headless = new HeadlessHost(seed: 7);
        var host = Headless.Host;
        host.Scenes.CreateScene("Bench");
        var characters = new List<GameplayCharacterData>();
        var step = new ProgressStepData { id = "bench_step", stepID = 2 };
        // Creation hooks wait for EndBatch, so the point manager sees markers added after it, and
        // the fields assigned below are set by the time the hooks run.
        host.BeginBatch();
        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        var cameraFollow = cameraObject.AddComponent<NewCameraFollow>();
        host.CreateObject("SpawnPoints").AddComponent<SpawnPointManager>();
        for (var i = 0; i < CastSize; i++)
        {
            var pointID = "Bench_" + i;
            var point = host.CreateObject(pointID);
            // Point i lies at x -2 - i, which lines the cast up from -2 to -9, behind a player who
            // walks right.
            point.transform.position = new Vector3(-2f - i, 0, 0);
            point.AddComponent<SpawnPoint>().pointID = pointID;
            var character = RiggedCharacter("Cast " + i);
            characters.Add(character);
            step.spawnCharacters.Add(new CharacterSpawnData { character = character, spawnPointID = pointID, followPlayer = true });
        }
        var root = host.CreateObject("Characters").transform;
        Spawner = host.CreateObject("CharacterSpawner").AddComponent<CharacterSpawner>();
        Spawner.characterRoot = root;
        var playerObject = host.CreateObject("Player");
        playerObject.AddComponent<Animator>();
        Player = playerObject.AddComponent<NewPlayerMovement>();
        Player.animationController = playerObject.GetComponent<Animator>();
        // Limits this wide keep the player and the camera from being clamped during a long run.
        Player.leftLimit = -10000;
        Player.rightLimit = 10000;
        cameraFollow.target = playerObject.transform;
        cameraFollow.leftLimit = -10000;
        cameraFollow.rightLimit = 10000;
        host.CreateObject("DialogueManager").AddComponent<NewDialogueManager>().player = Player;
        host.EndBatch();

        // The first call creates the objects. The second finds each one through its follower part
        // and keeps it, which puts it in the previous step's list as well as the current one.
        Spawner.SpawnStepCharacters(step);
        Spawner.SpawnStepCharacters(step);
        foreach (var character in characters)
        {
            Spawner.ActivateFollow(character);
            _cast.Add(Spawner.GetCharacter(character)!.GetComponent<CharacterFollower>()!);
        }
        // Long after the last press, so the press walks rather than runs.
        Player.lastRightTap = -10f;
        // No release follows, so the player keeps walking in every later frame.
        Player.RightPointerDown();
    }

    public HeadlessHost Headless { get; }
    public CharacterSpawner Spawner { get; }
    public NewPlayerMovement Player { get; }
    public IReadOnlyList<CharacterFollower> Cast => _cast;

    public void Frame() => Headless.Host.RunFrame(HeadlessHost.FrameStep);

    /// <summary>Long enough for the whole cast to have caught up with the player and be walking with it.</summary>
    public void WarmUp()
    {
        // At 60 frames a second this is five seconds of game time.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    public void Dispose() => Headless.Dispose();

    private static GameplayCharacterData RiggedCharacter(string name)
    {
        var character = new GameplayCharacterData { id = "bench_" + name, characterID = name };
        // The lambda captures the data object, so each follower names the same instance that the
        // spawner is later asked for.
        character.characterTemplate = new ObjectTemplate("bench_" + name, (host, parent) =>
        {
            var obj = host.CreateObject(name, parent);
            obj.AddComponent<CharacterFollower>().ownerCharacter = character;
            var rig = host.CreateObject("Rig", obj.transform);
            rig.AddComponent<Animator>();
            rig.AddComponent<Skeleton>().rig = BenchRig;
            return obj;
        });
        return character;
    }

    /// <summary>
    /// Each clip moves a single bone at the same frequency; only the cycle length, the bone and the
    /// amplitudes differ.
    /// </summary>
    private static RigClip Clip(string name, float cycle, string bone, float rotate, float moveY) => new()
    {
        name = name,
        cycle = cycle,
        channels = [new RigChannel { bone = bone, rotate = rotate, moveY = moveY, frequency = 2f }],
    };
}
