using Game.Characters;
using Game.Story;
using Platform.Physics;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// A place in the street where walking in starts a conversation: the characters turn to the player, the
/// phone may ring first, the dialogue plays, and when it ends (or after a minute without it) the story
/// moves on.
/// It fires once per scene load.
/// </summary>
public sealed class NewDialogueTriggerZone : Component
{
    private const string PlayerTag = "Player";
    private const float DialogueTimeout = 60f;

    public NewDialogueData? dialogue;
    public bool playPhoneFirst;
    public SceneObject? leftTrigger;
    public SceneObject? rightTrigger;
    public bool hasTriggered;

    /// <summary>Every character standing in the street faces the player; one at the player's very x faces left.</summary>
    public void FaceSpawnedCharacters(Transform player)
    {
        var spawner = CharacterSpawner.Instance;
        if (!spawner.Exists() || !spawner.characterRoot.Exists())
        {
            return;
        }
        var root = spawner.characterRoot;
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).sceneObject;
            if (child.Exists() && child.activeInHierarchy)
            {
                Facing.Turn(child.transform, player.position.X > child.transform.position.X);
            }
        }
    }

    public IEnumerator<Wait> TriggerRoutine()
    {
        var runner = NewDialogueManager.Instance;
        if (!runner.Exists())
        {
            yield break;
        }
        if (playPhoneFirst)
        {
            if (runner.player.Exists())
            {
                runner.player.canMove = false;
            }
            var phone = PhoneEventController.Instance;
            if (phone.Exists())
            {
                // On the phone's own object: the ring always lets go of the player and the input, even if this zone goes.
                yield return Wait.For(phone.StartRoutine(phone.PlayRoutine()));
            }
            else
            {
                Host.Log.Warning("No PhoneEventController: the zone's dialogue starts without the ring");
            }
        }
        var finished = false;
        Action markFinished = () => finished = true;
        runner.OnDialogueFinished += markFinished;
        runner.StartDialogue(dialogue);
        var timeLeft = DialogueTimeout;
        while (!finished && timeLeft > 0f)
        {
            // Only a dialogue that is not open (none, or one that closed without telling) runs the minute down:
            // a long conversation read slowly must not have the next step begin under it.
            if (runner.currentDialogue is null)
            {
                timeLeft -= Host.Time.deltaTime;
            }
            yield return Wait.NextFrame;
        }
        runner.OnDialogueFinished -= markFinished;
        if (timeLeft <= 0f)
        {
            Host.Log.Warning("Dialogue timeout fallback triggered");
        }
        if (leftTrigger.Exists())
        {
            leftTrigger.SetActive(false);
        }
        if (rightTrigger.Exists())
        {
            rightTrigger.SetActive(false);
        }
        if (ProgressManager.Instance.Exists())
        {
            ProgressManager.Instance.GoNextStep();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.sceneObject.tag != PlayerTag || hasTriggered)
        {
            return;
        }
        hasTriggered = true;
        FaceSpawnedCharacters(other.transform);
        StartRoutine(TriggerRoutine());
    }
}
