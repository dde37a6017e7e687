/*
 * Builds a playable scene around one interaction point on top of the story fixture and hands its
 * parts to the tests. The constructor first changes the story's data and writes the saved step,
 * then creates the progress manager, which starts from both. The rest of the scene is made in one
 * batch and stepped a few frames, so a test begins with everything running. The story fixture owns
 * the host, so disposing it ends the whole scene.
 */
using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Player;
using Game.Saves;
using Game.Story;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Story;

/// <summary>
/// The story of <see cref="ProgressManagerFixture"/> with the interaction point of the game scene: every
/// step's target at (5, 0), the point's pulsing sprite and round tap area, its stop points one unit to
/// either side, its key tap with the key hint (reach 3.5), the edge indicator with its two circles, and the step controller, on the saved step.
/// The step controller stands first in the scene. The camera stands still at x 0 (z −10) and sees x from −8.9 to 8.9. The player starts at x 0. Step 2
/// casts Teymoor, who follows after its dialogue, and Maryam, who stops following then.
/// </summary>
public sealed class InteractionFixture : IDisposable
{
    public static readonly Vector2 Target = new(5, 0);

    public InteractionFixture(int savedStep = 0)
    {
        var host = Host;
        // The camera would otherwise go after the player, and tests of what is in view need its
        // edges fixed.
        Story.Dialogue.CameraFollow.enabled = false;
        Camera = Story.Dialogue.CameraFollow.GetComponent<Camera>()!;
        Camera.transform.position = new Vector3(0, 0, -10);
        // Every step gets the same target, so a test can move between steps without working out a
        // new place.
        foreach (var step in Story.Database.steps)
        {
            step!.targetPosition = Target;
        }
        // These same instances go into step 2's cast and the character database below, so a test
        // can look a spawned character up by the object it holds.
        Teymoor = Character("Teymoor");
        Maryam = Character("Maryam");
        Story.Step(2).spawnCharacters =
        [
            new CharacterSpawnData { character = Teymoor, spawnPointID = "Street", characterEventID = "teymoor", followPlayer = true },
            new CharacterSpawnData { character = Maryam, spawnPointID = "Street", characterEventID = "maryam", stopFollowing = true },
        ];
        // Has to come before CreateManager, so that the manager finds this step in the settings.
        host.Settings.SetInt(SaveKeys.StoryStep.Name, savedStep);
        Manager = Story.CreateManager();

        // References are filled in before the batch ends, so the components don't start half
        // wired.
        host.BeginBatch();
        Controller = host.CreateObject("StepController").AddComponent<StepController>();
        var points = host.CreateObject("SpawnPoints");
        var street = host.CreateObject("Street", points.transform);
        street.transform.position = new Vector3(-3, 0, 0);
        // The id must equal the spawnPointID in step 2's cast, or its two characters have no place
        // to appear. It lies at x -3, left of the player's start.
        street.AddComponent<SpawnPoint>().pointID = "Street";
        points.AddComponent<SpawnPointManager>();
        Spawner = host.CreateObject("CharacterSpawner").AddComponent<CharacterSpawner>();
        Spawner.characterRoot = host.CreateObject("Characters").transform;
        host.CreateObject("DialogueSpawnController").AddComponent<DialogueSpawnController>().database =
            new CharacterDatabase { characters = [Teymoor, Maryam] };

        PointObject = host.CreateObject("StepInteraction");
        Sprite = host.CreateObject("Sprite", PointObject.transform);
        Sprite.transform.localScale = new Vector3(2, 2, 1);
        Sprite.AddComponent<SpriteRenderer>();
        Collider = PointObject.AddComponent<CircleCollider2D>();
        // With the point at x 5, the tap area reaches from 4.4 to 5.6 and the stops below fall
        // outside it, at 4 and 6.
        Collider.radius = 0.6f;
        var left = host.CreateObject("LeftStop", PointObject.transform);
        left.transform.localPosition = new Vector3(-1, 0, 0);
        var right = host.CreateObject("RightStop", PointObject.transform);
        right.transform.localPosition = new Vector3(1, 0, 0);
        Point = PointObject.AddComponent<StepInteractionButton>();
        Point.spriteButton = Sprite;
        Point._collider = Collider;
        Point.leftStopPoint = left.transform;
        Point.rightStopPoint = right.transform;
        KeyHint = host.CreateObject("KeyHint", PointObject.transform).AddComponent<SpriteRenderer>();
        // Starts switched off, so a test that sees it enabled knows that something turned it on.
        KeyHint.enabled = false;
        KeyTap = PointObject.AddComponent<KeyTap>();
        KeyTap.hint = KeyHint;

        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var indicatorObject = host.CreateObject("Indicator", canvas.transform);
        indicatorObject.AddComponent<UiRect>();
        LeftCircle = Circle(host, indicatorObject, "LeftCircle");
        RightCircle = Circle(host, indicatorObject, "RightCircle");
        Indicator = indicatorObject.AddComponent<StepInteractionIndicatorUI>();
        Indicator.leftCircle = LeftCircle;
        Indicator.rightCircle = RightCircle;

        host.EndBatch();
        // A few frames for the new components to start and settle before a test looks at them.
        Headless.Step(3);
    }

    /// <summary>
    /// The initializer runs before the constructor's body, which is why Host and the other
    /// shortcuts to the story work from its first line.
    /// </summary>
    public ProgressManagerFixture Story { get; } = new();
    public HeadlessHost Headless => Story.Headless;
    public GameHost Host => Story.Host;
    public NewDialogueManager Runner => Story.Dialogue.Runner;
    public NewPlayerMovement Player => Story.Dialogue.Player;
    public Camera Camera { get; }
    public ProgressManager Manager { get; }
    public CharacterSpawner Spawner { get; }
    public GameplayCharacterData Teymoor { get; }
    public GameplayCharacterData Maryam { get; }
    public SceneObject PointObject { get; }
    public SceneObject Sprite { get; }
    public CircleCollider2D Collider { get; }
    public StepInteractionButton Point { get; }
    public KeyTap KeyTap { get; }
    public SpriteRenderer KeyHint { get; }
    public StepInteractionIndicatorUI Indicator { get; }
    public SceneObject LeftCircle { get; }
    public SceneObject RightCircle { get; }
    public StepController Controller { get; }

    public float PlayerX => Player.transform.position.X;

    /// <summary>
    /// Moves the player at once, without walking, and also sets its height and depth to 0.
    /// </summary>
    public void PutPlayerAt(float x) => Player.transform.position = new Vector3(x, 0, 0);

    /// <summary>A click on the point's tap area.</summary>
    public void TapPoint() => Headless.TapWorld(PointObject.transform.position);

    /// <summary>
    /// Null when the character is not spawned as well as when it has no follower, so a null alone
    /// does not tell which.
    /// </summary>
    public CharacterFollower? Follower(GameplayCharacterData character) =>
        Spawner.GetCharacter(character)?.GetComponent<CharacterFollower>();

    public void Dispose() => Story.Dispose();

    private static SceneObject Circle(GameHost host, SceneObject parent, string name)
    {
        var circle = host.CreateObject(name, parent.transform);
        circle.AddComponent<UiRect>().sizeDelta = new Vector2(120, 120);
        // Half of the 120 side, which rounds the square into a full circle.
        circle.AddComponent<Image>().cornerRadius = 60;
        return circle;
    }

    private static GameplayCharacterData Character(string id)
    {
        var character = new GameplayCharacterData { id = "char_" + id, characterID = id };
        // The template builds its object in code each time it is used. The function captures the
        // character it belongs to, so the follower's owner is the same instance that the cast and
        // the database hold.
        character.characterTemplate = new ObjectTemplate("template_" + id, (host, parent) =>
        {
            var obj = host.CreateObject(id, parent);
            obj.AddComponent<Animator>();
            obj.AddComponent<CharacterFollower>().ownerCharacter = character;
            return obj;
        });
        return character;
    }
}
