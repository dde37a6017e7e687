using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// Lets a character walk after the player at the player's own speed once it is more than
/// <see cref="followDistance"/> away along the street. Also names the character its object is.
/// </summary>
public sealed class CharacterFollower : Component
{
    public string eventID = "";
    public GameplayCharacterData? ownerCharacter;
    public bool shouldFollowAfterDialogue;
    public bool shouldStopFollow;
    public Transform? target;
    public float followDistance = 2f;

    /// <summary>How close it keeps while a pose holds it to the player (hand in hand); 0 keeps <see cref="followDistance"/>.</summary>
    public float poseDistance;
    public bool following;
    public NewPlayerMovement? player;
    public Animator? anim;


    public void FindActiveAnimator()
    {
        anim = sceneObject.GetComponentInChildren<Animator>();
        if (anim is null)
        {
            Host.Log.Error("No Active Animator Found");
        }
    }

    public void SetFollow(bool value)
    {
        following = value;
        if (!value)
        {
            StopFollow();
            return;
        }
        var visual = sceneObject.GetComponentInChildren<TeymoorVisual>();
        if (visual is not null)
        {
            anim = visual.currentAnimator;
        }
        if (!anim.Exists())
        {
            anim = sceneObject.GetComponentInChildren<Animator>();
        }
        if (!anim.Exists())
        {
            Host.Log.Error("No Animator Found For " + sceneObject.name);
        }
        var runner = NewDialogueManager.Instance;
        if (!runner.Exists())
        {
            // Following stays on without a target: the character stands until it is set again.
            return;
        }
        player = runner.player;
        target = player.Exists() ? player.transform : null;
    }

    public void RefreshAnimator()
    {
        var visual = Host.Scenes.FindComponent<TeymoorVisual>();
        if (visual is not null)
        {
            anim = visual.currentAnimator;
        }
    }

    public void StopFollow()
    {
        following = false;
        UpdateAnimation(false, false);
        Host.Log.Info(sceneObject.name + " FOLLOW STOPPED");
    }

    public void Flip(float dir)
    {
        if (dir == 0f)
        {
            return;
        }
        Facing.Turn(transform, dir > 0f);
    }

    public void UpdateAnimation(bool moving, bool running)
    {
        if (!anim.Exists())
        {
            return;
        }
        anim.SetBool("walk", moving && !running);
        anim.SetBool("run", moving && running);
    }

    protected override void Awake()
    {
        FindActiveAnimator();
    }

    protected override void Update()
    {
        if (!following)
        {
            UpdateAnimation(false, false);
            return;
        }
        if (!player.Exists() || !target.Exists())
        {
            return;
        }
        var position = transform.position;
        var dx = target.position.X - position.X;
        if (MathF.Abs(dx) <= (poseDistance > 0f ? poseDistance : followDistance))
        {
            UpdateAnimation(false, false);
            return;
        }
        var running = player.isRunning;
        var speed = (running ? player.runSpeed : player.walkSpeed) * player.speedFactor;
        var dir = dx >= 0f ? 1f : -1f;
        // No overshoot control: the character stops in the first frame it is within the distance.
        transform.position = position with { X = position.X + dir * speed * Host.Time.deltaTime };
        Flip(dir);
        UpdateAnimation(true, running);
    }
}
