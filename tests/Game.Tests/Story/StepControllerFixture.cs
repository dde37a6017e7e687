using System.Numerics;
using Game.Characters;
using Game.Player;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Story;

/// <summary>
/// The story fixture with the game scene's step parts: the mission panel at the top of the screen,
/// Teymoor's four rig looks and the step controller, registered on the saved step. With a cast, the
/// spawner, the spawn point "Street" at x 3 and a character database hold Teymoor (a follower whose
/// object carries his four looks, unless without Teymoor) and Maryam (a follower); Teymoor then exists only when cast.
/// </summary>
public sealed class StepControllerFixture : IDisposable
{
    public StepControllerFixture(int savedStep = 0, bool withTeymoor = true, bool withCast = false)
    {
        var host = Story.Host;
        TeymoorCharacter = Character(TeymoorVisual.CharacterID, obj =>
        {
            if (withTeymoor)
            {
                AddTeymoor(host, obj.transform);
            }
        });
        MaryamCharacter = Character("Maryam", obj => obj.AddComponent<Animator>());
        host.Settings.SetInt(SaveKeys.StoryStep.Name, savedStep);
        Manager = Story.CreateManager();

        host.BeginBatch();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        MissionPanel = host.CreateObject("MissionPanel", canvas.transform);
        var rect = MissionPanel.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(900, 110);
        MissionPanel.AddComponent<Image>().cornerRadius = 24;
        MissionText = host.CreateObject("MissionText", MissionPanel.transform).AddComponent<RtlTextLabel>();
        MissionPanel.SetActive(false);
        var mission = host.CreateObject("MissionUI").AddComponent<MissionUIManager>();
        mission.panel = MissionPanel;
        mission.missionText = MissionText;

        if (withCast)
        {
            var points = host.CreateObject("SpawnPoints");
            points.AddComponent<SpawnPointManager>();
            var street = host.CreateObject("Street", points.transform);
            street.transform.position = new Vector3(3, 0, 0);
            street.AddComponent<SpawnPoint>().pointID = "Street";
            CharacterRoot = host.CreateObject("Characters").transform;
            Spawner = host.CreateObject("CharacterSpawner").AddComponent<CharacterSpawner>();
            Spawner.characterRoot = CharacterRoot;
            var characters = host.CreateObject("DialogueSpawnController").AddComponent<DialogueSpawnController>();
            characters.database = new CharacterDatabase { characters = [TeymoorCharacter, MaryamCharacter] };
        }
        else if (withTeymoor)
        {
            Teymoor = AddTeymoor(host, host.CreateObject("Teymoor").transform);
        }
        Controller = host.CreateObject("StepController").AddComponent<StepController>();
        host.EndBatch();
        Story.Headless.Step(3);
    }

    public ProgressManagerFixture Story { get; } = new();
    public HeadlessHost Headless => Story.Headless;
    public ProgressManager Manager { get; }
    public SceneObject MissionPanel { get; }
    public RtlTextLabel MissionText { get; }
    public TeymoorVisual? Teymoor { get; }
    public StepController Controller { get; }
    public GameplayCharacterData TeymoorCharacter { get; }
    public GameplayCharacterData MaryamCharacter { get; }
    public Transform? CharacterRoot { get; }
    public CharacterSpawner? Spawner { get; }

    public int Count(string line) => Headless.Log.Count(LogLevel.Info, line);

    /// <summary>The object of the character found under the character root, if any.</summary>
    public SceneObject? CastObject(GameplayCharacterData character) => Spawner?.GetCharacter(character);

    /// <summary>A Teymoor with four rig looks under the given parent, each with its own controller.</summary>
    public static TeymoorVisual AddTeymoor(GameHost host, Transform parent)
    {
        var visual = parent.sceneObject.AddComponent<TeymoorVisual>();
        (SceneObject, Animator) Look(string name)
        {
            var look = host.CreateObject(name, parent);
            return (look, look.AddComponent<Animator>());
        }
        (visual.normalModel, visual.normalAnim) = Look("Normal");
        (visual.balloonModel, visual.balloonAnim) = Look("Balloon");
        (visual.hatModel, visual.hatAnim) = Look("Hat");
        (visual.umbrellaModel, visual.umbrellaAnim) = Look("Umbrella");
        return visual;
    }

    /// <summary>The player's normal and thief rigs, each with its controller; the normal one is the player's.</summary>
    public static PlayerSwitcher AddPlayerLooks(GameHost host, NewPlayerMovement player)
    {
        var normal = host.CreateObject("NormalLook", player.transform);
        var thief = host.CreateObject("ThiefLook", player.transform);
        var switcher = host.CreateObject("PlayerSwitcher").AddComponent<PlayerSwitcher>();
        switcher.normalPlayer = normal;
        switcher.thiefPlayer = thief;
        switcher.thiefAnimator = thief.AddComponent<Animator>();
        normal.AddComponent<Animator>();
        thief.SetActive(false);
        return switcher;
    }

    public void Dispose() => Story.Dispose();

    /// <summary>A character whose object carries a follower part naming it, plus what the caller adds.</summary>
    private static GameplayCharacterData Character(string id, Action<SceneObject> build)
    {
        var character = new GameplayCharacterData { id = "char_" + id, characterID = id };
        character.characterTemplate = new ObjectTemplate("template_" + id, (host, parent) =>
        {
            var obj = host.CreateObject(id, parent);
            build(obj);
            obj.AddComponent<CharacterFollower>().ownerCharacter = character;
            return obj;
        });
        return character;
    }
}
