/*
 * Sets up the street that the character tests share and gives them short ways to build characters,
 * entries and steps. The constructor creates the character data first, wires the scene in one
 * batch and runs a frame, so a test starts with every component in place and no character spawned.
 * Characters come into being only when the spawner or a test runs a template. Dispose ends the
 * host, and two fixtures given the same data folder share their saved settings.
 */
using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Characters;

/// <summary>
/// A street as the gameplay scene wires it: the main camera at x 0, spawn points "Amir_4" (x -3),
/// "Amir_10" (x 3) and "Amir_18" (x 6), the character root, the spawner, the player at x 0 held by
/// the dialogue runner, and the character database. Teymoor and Maryam carry a follower part naming
/// them; Hamed has none. Characters are built at scale 1.5.
/// </summary>
public sealed class SpawnerFixture : IDisposable
{
    public SpawnerFixture(string? dataFolder = null)
    {
        Headless = new HeadlessHost(dataFolder);
        var host = Headless.Host;
        host.Scenes.CreateScene("Test");
        // Created before the batch because the database below lists them. This makes data and
        // templates only, not scene objects.
        Teymoor = Character("Teymoor", follower: true);
        Maryam = Character("Maryam", follower: true);
        Hamed = Character("Hamed", follower: false);
        host.BeginBatch();
        Camera = host.CreateObject("Main Camera").AddComponent<Camera>();
        var points = host.CreateObject("SpawnPoints");
        // The manager comes before its markers, which works only inside the batch, where
        // registration waits for EndBatch.
        points.AddComponent<SpawnPointManager>();
        Marker(host, points.transform, "Amir_4", -3);
        Marker(host, points.transform, "Amir_10", 3);
        Marker(host, points.transform, "Amir_18", 6);
        Root = host.CreateObject("Characters").transform;
        Spawner = host.CreateObject("CharacterSpawner").AddComponent<CharacterSpawner>();
        Spawner.characterRoot = Root;
        Player = host.CreateObject("Player").AddComponent<NewPlayerMovement>();
        // Wide limits let tests put the player anywhere they need without clamping.
        Player.leftLimit = -1000;
        Player.rightLimit = 1000;
        Runner = host.CreateObject("DialogueManager").AddComponent<NewDialogueManager>();
        // Followers find the player through the runner, so without this link they would stand
        // still.
        Runner.player = Player;
        var controller = host.CreateObject("DialogueSpawnController").AddComponent<DialogueSpawnController>();
        controller.database = new CharacterDatabase { characters = [Teymoor, Maryam, Hamed] };
        host.EndBatch();
        Headless.Step();
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Camera Camera { get; }
    public Transform Root { get; }
    public CharacterSpawner Spawner { get; }
    public NewPlayerMovement Player { get; }
    public NewDialogueManager Runner { get; }
    public GameplayCharacterData Teymoor { get; }
    public GameplayCharacterData Maryam { get; }
    public GameplayCharacterData Hamed { get; }

    /// <summary>
    /// The defaults describe a visible character facing right. An empty instant point makes an
    /// instant spawn fall back to the ordinary spawn point.
    /// </summary>
    public static CharacterSpawnData Entry(
        GameplayCharacterData? character,
        string point,
        string eventID = "",
        bool faceRight = true,
        bool activeOnStart = true,
        string instantPoint = "") => new()
        {
            character = character,
            spawnPointID = point,
            spawnPointID_Instant = instantPoint,
            faceRight = faceRight,
            activeOnStart = activeOnStart,
            characterEventID = eventID,
        };

    /// <summary>
    /// Called without entries it gives an empty cast, which tests use to turn the present
    /// characters into those of the previous step.
    /// </summary>
    public static ProgressStepData StepOf(int id, params CharacterSpawnData[] cast) =>
        new() { id = "step_" + id, stepID = id, spawnCharacters = [.. cast] };

    /// <summary>A character whose object has an animator and a rig, and a follower part if asked for.</summary>
    public static GameplayCharacterData Character(string id, bool follower)
    {
        var character = new GameplayCharacterData { id = "char_" + id, characterID = id };
        // The lambda runs once for each spawned object and captures the data object, so the
        // follower's owner is the same instance the tests pass to the spawner.
        character.characterTemplate = new ObjectTemplate("template_" + id, (host, parent) =>
        {
            var obj = host.CreateObject(id, parent);
            // Facing is the sign of the X scale. A size other than 1 lets tests see that turning
            // keeps it: 1.5 faces right and -1.5 left.
            obj.transform.localScale = new Vector3(1.5f, 1.5f, 1);
            obj.AddComponent<Animator>();
            obj.AddComponent<Skeleton>();
            // The follower part is how the spawner recognises an object from an earlier step, so
            // leaving it out means a repeated character gets a new object.
            if (follower)
            {
                obj.AddComponent<CharacterFollower>().ownerCharacter = character;
            }
            return obj;
        });
        return character;
    }

    public int Children => Root.childCount;

    public SceneObject Child(int index) => Root.GetChild(index).sceneObject;

    public void Dispose() => Headless.Dispose();

    private static void Marker(GameHost host, Transform parent, string id, float x)
    {
        var marker = host.CreateObject("Marker " + id, parent);
        marker.transform.position = new Vector3(x, 0, 0);
        marker.AddComponent<SpawnPoint>().pointID = id;
    }
}
