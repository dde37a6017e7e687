using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Story;
using Game.Tests.Dialogue;
using Platform.Audio;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Commands;

/// <summary>
/// The dialogue runner of <see cref="DialogueFixture"/> with its cast around it: the camera held at
/// size 5 and z −10 (no follow, no dialogue zoom), a bubble sound, spawn points "bench" (x 1), "porch" (x 2), "door"
/// (x 10), "stall" (x 20) and "gate" (x 26), a phone ring of one second, the spawner, the walk controllers, and a database of Baker,
/// Guard, Mother, Father and Teymoor. The step cast places Mother (event id "mother") at the door,
/// Father ("father") at the bench, and Teymoor ("teymoor") hidden, his instant point the stall. Every
/// character is a root with an animator, a follower part naming it and a probe of where it was made,
/// a body skeleton and a hidden hat skeleton.
/// </summary>
public sealed class CommandFixture : IDisposable
{
    public CommandFixture()
    {
        var host = Host;
        Dialogue.CameraFollow.enabled = false;
        Camera = Dialogue.CameraFollow.GetComponent<Camera>()!;
        Camera.transform.position = new Vector3(0, 0, -10);

        Baker = Character("Baker");
        Guard = Character("Guard");
        Mother = Character("Mother");
        Father = Character("Father");
        Teymoor = Character("Teymoor");

        host.BeginBatch();
        Bubble = host.CreateObject("Bubble").AddComponent<AudioSource>();
        Bubble.clip = DialogueFixture.Clip("bubble", 0.3f);
        Runner.bubbleSource = Bubble;
        Ring = host.CreateObject("PhoneRing").AddComponent<AudioSource>();
        Ring.clip = DialogueFixture.Clip("ring", 1f);
        Runner.phoneRingSource = Ring;
        var points = host.CreateObject("SpawnPoints");
        Point(points, "bench", 1);
        Point(points, "porch", 2);
        Point(points, "door", 10);
        Point(points, "stall", 20);
        Point(points, "gate", 26);
        points.AddComponent<SpawnPointManager>();
        CharacterRoot = host.CreateObject("Characters").transform;
        Spawner = host.CreateObject("CharacterSpawner").AddComponent<CharacterSpawner>();
        Spawner.characterRoot = CharacterRoot;
        var controllers = host.CreateObject("Controllers");
        SpawnController = controllers.AddComponent<DialogueSpawnController>();
        SpawnController.database = new CharacterDatabase { characters = [Baker, Guard, Mother, Father, Teymoor] };
        Exit = controllers.AddComponent<CharacterExitController>();
        Mover = controllers.AddComponent<SceneCharacterMover>();
        host.EndBatch();

        Step = new ProgressStepData
        {
            stepID = 5,
            spawnCharacters =
            [
                new CharacterSpawnData { character = Mother, spawnPointID = "door", characterEventID = "mother" },
                new CharacterSpawnData { character = Father, spawnPointID = "bench", characterEventID = "father", faceRight = false },
                new CharacterSpawnData { character = Teymoor, spawnPointID = "bench", spawnPointID_Instant = "stall", characterEventID = "teymoor", activeOnStart = false },
            ],
        };
        Spawner.SpawnStepCharacters(Step);
        Headless.Step();
    }

    public DialogueFixture Dialogue { get; } = new();
    public HeadlessHost Headless => Dialogue.Headless;
    public GameHost Host => Dialogue.Headless.Host;
    public NewDialogueManager Runner => Dialogue.Runner;
    public Camera Camera { get; }
    public AudioSource Bubble { get; }
    public AudioSource Ring { get; }
    public Transform CharacterRoot { get; }
    public CharacterSpawner Spawner { get; }
    public DialogueSpawnController SpawnController { get; }
    public CharacterExitController Exit { get; }
    public SceneCharacterMover Mover { get; }
    public ProgressStepData Step { get; }
    public GameplayCharacterData Baker { get; }
    public GameplayCharacterData Guard { get; }
    public GameplayCharacterData Mother { get; }
    public GameplayCharacterData Father { get; }
    public GameplayCharacterData Teymoor { get; }

    public SceneObject? Cast(string eventID) => Spawner.GetCharacterByEventID(eventID);

    public SceneObject? Made(GameplayCharacterData character) => Spawner.GetCharacter(character);

    public bool Walking(SceneObject obj) => obj.GetComponent<Animator>()!.GetBool("walk");

    /// <summary>Opens a dialogue of one line per key (plus a closing line) and waits until its first line is typed out.</summary>
    public NewDialogueData Open(params string?[] keys) => CommandDialogue.Open(Dialogue, keys);

    /// <summary>Taps the typed-out current line, which runs its command. The bubble sound is silent before the tap.</summary>
    public void Leave()
    {
        Dialogue.FinishTyping();
        Bubble.Stop();
        Dialogue.Click();
    }

    public void Dispose() => Dialogue.Dispose();

    private static void Point(SceneObject parent, string id, float x)
    {
        var marker = parent.Host.CreateObject(id, parent.transform);
        marker.transform.position = new Vector3(x, 0, 0);
        marker.AddComponent<SpawnPoint>().pointID = id;
    }

    private static GameplayCharacterData Character(string id)
    {
        var character = new GameplayCharacterData { id = "char_" + id, characterID = id };
        character.characterTemplate = new ObjectTemplate("template_" + id, (host, parent) =>
        {
            var obj = host.CreateObject(id, parent);
            obj.AddComponent<Animator>();
            obj.AddComponent<SpawnProbe>();
            obj.AddComponent<CharacterFollower>().ownerCharacter = character;
            host.CreateObject("Body", obj.transform).AddComponent<Skeleton>().tint = new Color(0.8f, 0.6f, 0.4f, 0.5f);
            var hat = host.CreateObject("Hat", obj.transform);
            hat.AddComponent<Skeleton>();
            hat.SetActive(false);
            return obj;
        });
        return character;
    }
}
