using System.Numerics;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// Lets a character walk after the player at the player's own speed once it is more than
/// <see cref="followDistance"/> away along the street. Come to rest inside the player (he walked back to it) or in
/// something kept clear (a planter), it steps to a place of its own beside him. Also names the character its object is.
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

    // At rest, it keeps at least this far from the player's middle, and steps to this far when it must move.
    private const float RestGap = 0.75f;
    private const float RestDistance = 1.2f;

    private readonly List<KeepClear> _clear = [];
    private bool _clearFound;
    private float? _stepTo;
    private Vector3? _leftAt;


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
        // A TeymoorVisual knows which look is worn, so its animator is preferred; the plain search
        // below covers characters without one, or one whose current animator is gone.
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

    /// <summary>
    /// The two flags are never both on: a running character has run set and walk cleared.
    /// </summary>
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
        Follow();
        _leftAt = transform.position;
    }

    private void Follow()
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
        // Moved since its last frame by someone else (a scripted walk): that walk decides where it stands.
        var walked = _leftAt is { } left && left != position;
        if (walked)
        {
            _stepTo = null;
        }
        var dx = target.position.X - position.X;
        if (MathF.Abs(dx) <= (poseDistance > 0f ? poseDistance : followDistance))
        {
            if (!walked && poseDistance <= 0f && _stepTo is null && Crowded(position.X, target.position.X))
            {
                _stepTo = PlaceBeside(position.X, target.position.X);
            }
            if (_stepTo is { } to && MathF.Abs(to - position.X) > 0.02f)
            {
                var step = MathF.Min(MathF.Abs(to - position.X), player.walkSpeed * Host.Time.deltaTime);
                var way = to > position.X ? 1f : -1f;
                transform.position = position with { X = position.X + way * step };
                Flip(way);
                UpdateAnimation(true, false);
                return;
            }
            if (_stepTo is not null)
            {
                // There: it faces the player again.
                _stepTo = null;
                Flip(target.position.X - transform.position.X);
            }
            UpdateAnimation(false, false);
            return;
        }
        _stepTo = null;
        var running = player.isRunning;
        var speed = (running ? player.runSpeed : player.walkSpeed) * player.speedFactor;
        var dir = dx >= 0f ? 1f : -1f;
        // No overshoot control: the character stops in the first frame it is within the distance.
        transform.position = position with { X = position.X + dir * speed * Host.Time.deltaTime };
        Flip(dir);
        UpdateAnimation(true, running);
    }

    /// <summary>Standing inside the player, or in something kept clear; not where a pose put it (asleep on his shoulder, a hug).</summary>
    private bool Crowded(float x, float playerX) =>
        (MathF.Abs(x - playerX) < RestGap || InClear(x)) && sceneObject.GetComponentInChildren<Skeleton>() is not { Pose: not null };

    /// <summary>Beside the player on the side it stands on, else on his other side, where nothing is kept clear; or where it is.</summary>
    private float PlaceBeside(float x, float playerX)
    {
        var side = x >= playerX ? 1f : -1f;
        foreach (var candidate in (ReadOnlySpan<float>)[side * RestDistance, side * (RestDistance + 0.5f), -side * RestDistance, -side * (RestDistance + 0.5f)])
        {
            if (!InClear(playerX + candidate))
            {
                return playerX + candidate;
            }
        }
        return x;
    }

    private bool InClear(float x)
    {
        if (!_clearFound)
        {
            _clearFound = true;
            Host.Scenes.FindComponents(_clear);
        }
        foreach (var clear in _clear)
        {
            if (clear.Exists())
            {
                var area = clear.Area;
                if (x > area.X && x < area.XMax)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
