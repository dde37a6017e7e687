using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Saves;
using Game.Story;
using Game.Tests.Story;
using Platform.Audio;
using Platform.Physics;
using Platform.Scenes;

namespace Game.Tests.Dialogue;

/// <summary>
/// The story at step 29 of <see cref="ProgressManagerFixture"/>, the player (tagged, with a body) at x 0,
/// a trigger zone at x 5 whose two-line dialogue ends on the second tap, with trigger objects either side,
/// the phone (its ring lasts 4 s), and characters standing at x 2 and x 8, and one put away at x 9.
/// </summary>
public sealed class TriggerZoneFixture : IDisposable
{
    public const float ZoneX = 5f;
    public const float RingSeconds = 4f;

    public TriggerZoneFixture(bool playPhoneFirst = false)
    {
        Story.Host.Settings.SetInt(SaveKeys.StoryStep.Name, 29);
        Story.CreateManager();
        var host = Story.Host;
        host.BeginBatch();
        var player = Story.Dialogue.Player.sceneObject;
        player.tag = "Player";
        player.AddComponent<BoxCollider2D>().size = new Vector2(0.7f, 1.7f);

        var zoneObject = host.CreateObject("Zone");
        zoneObject.transform.position = new Vector3(ZoneX, 0f, 0f);
        zoneObject.AddComponent<BoxCollider2D>().isTrigger = true;
        Zone = zoneObject.AddComponent<NewDialogueTriggerZone>();
        Zone.dialogue = DialogueFixture.DialogueOf(DialogueFixture.Line("همه آمده‌اند"), DialogueFixture.Line("برای تو"));
        Zone.playPhoneFirst = playPhoneFirst;
        LeftTrigger = host.CreateObject("LeftTrigger");
        RightTrigger = host.CreateObject("RightTrigger");
        Zone.leftTrigger = LeftTrigger;
        Zone.rightTrigger = RightTrigger;

        var phoneObject = host.CreateObject("Phone");
        Phone = phoneObject.AddComponent<PhoneEventController>();
        Phone.phoneSource = phoneObject.AddComponent<AudioSource>();
        Phone.ringClip = DialogueFixture.Clip("ring", RingSeconds);

        var root = host.CreateObject("Characters").transform;
        host.CreateObject("CharacterSpawner").AddComponent<CharacterSpawner>().characterRoot = root;
        Left = Character(root, "Left", 2f);
        Right = Character(root, "Right", 8f);
        Away = Character(root, "Away", 9f);
        Away.SetActive(false);
        host.EndBatch();
        Story.Headless.Step();
    }

    public ProgressManagerFixture Story { get; } = new();
    public DialogueFixture Dialogue => Story.Dialogue;
    public NewDialogueTriggerZone Zone { get; }
    public SceneObject LeftTrigger { get; }
    public SceneObject RightTrigger { get; }
    public PhoneEventController Phone { get; }
    public SceneObject Left { get; }
    public SceneObject Right { get; }
    public SceneObject Away { get; }
    public int Step => Story.Manager.CurrentStepID;
    public bool TimeoutWarned => Story.Headless.Log.Lines.Any(l => l.Text == "Dialogue timeout fallback triggered");

    /// <summary>Puts the player inside the zone; the entry is seen by the next frame.</summary>
    public void WalkIn()
    {
        Dialogue.Player.transform.position = new Vector3(ZoneX, 0f, 0f);
        Story.Headless.Step();
    }

    public void WalkOut()
    {
        Dialogue.Player.transform.position = Vector3.Zero;
        Story.Headless.Step();
    }

    /// <summary>Shows both lines in full and taps past the last one.</summary>
    public void TapThroughDialogue()
    {
        for (var line = 0; line < 2; line++)
        {
            Dialogue.FinishTyping();
            Dialogue.Click();
        }
    }

    public void Dispose() => Story.Dispose();

    private static SceneObject Character(Transform root, string name, float x)
    {
        var obj = root.sceneObject.Host.CreateObject(name, root);
        obj.transform.position = new Vector3(x, 0f, 0f);
        obj.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        return obj;
    }
}
