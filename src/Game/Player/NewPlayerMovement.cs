/*
 * Each Update runs Move, then UpdateAnimation, then Flip, so the animator and the turn read the
 * state this frame's step has just left. The pointer handlers only set isHolding, moveDirection
 * and isRunning, which Move turns into a step. StartAutoMove takes over from the hand: while
 * isAutoMoving is true, presses are ignored and Move steps toward autoTarget until it arrives or
 * StopAutoMove ends it. canMove holds back manual walking alone; an automatic walk goes on while
 * it is false.
 */
using System.Numerics;
using Game.Characters;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Player;

/// <summary>Walks and runs the player along the street by hand, or walks it to a target on its own.</summary>
public sealed class NewPlayerMovement : Component
{
    /// <summary>
    /// Half the width of the arrival window. At walkSpeed 3 and 60 frames a second a step is 0.05,
    /// shorter than the 0.16 the window spans, so a step lands inside it.
    /// </summary>
    private const float ArriveDistance = 0.08f;

    public float walkSpeed = 3f;
    public float runSpeed = 6f;

    /// <summary>Both speeds are multiplied by this (the bicycle's, on a delivery round).</summary>
    public float speedFactor = 1f;
    public float doubleTapTime = 0.25f;
    public bool canMove = true;
    public float leftLimit;
    public float rightLimit;
    public Animator? animationController;
    public int moveDirection;
    public bool isHolding;
    public bool isRunning;
    public float lastLeftTap;
    public float lastRightTap;
    public Vector3 autoTarget;
    public bool isAutoMoving;
    /// <summary>
    /// Outlives the walk, unlike moveDirection, which falls back to 0 when the player stops.
    /// </summary>
    public int lockedFacing = 1;

    // Held against the end of the street: the button is still down, but the player stands.
    private bool _blocked;

    public bool IsRunning => isRunning;

    /// <summary>Only manual movement counts; automatic moves do not.</summary>
    public bool IsMoving => isHolding;

    public void LeftPointerDown()
    {
        if (!canMove || isAutoMoving)
        {
            return;
        }
        isHolding = true;
        moveDirection = -1;
        var now = Host.Time.time;
        // Presses of this side at 10.0 and 10.2 s run, at 10.0 and 10.3 s walk. Each side keeps
        // its own time, so left then right is no double tap.
        isRunning = now - lastLeftTap < doubleTapTime;
        lastLeftTap = now;
    }

    public void LeftPointerUp() => StopMoving();

    public void RightPointerDown()
    {
        if (!canMove || isAutoMoving)
        {
            return;
        }
        isHolding = true;
        moveDirection = 1;
        var now = Host.Time.time;
        isRunning = now - lastRightTap < doubleTapTime;
        lastRightTap = now;
    }

    public void RightPointerUp() => StopMoving();

    public void StartAutoMove(Vector3 target)
    {
        var reachable = ClampX(target.X);
        // Exact comparison works here: ClampX returns a value within the limits unchanged.
        if (reachable != target.X)
        {
            // A target beyond the walking limits would never be reached and its caller would wait forever.
            Host.Log.Warning("Auto Move Target Outside Limits: " + target.X + ", moving to " + reachable);
            target.X = reachable;
        }
        autoTarget = target;
        isHolding = false;
        isRunning = false;
        isAutoMoving = true;
        moveDirection = 0;
    }

    public void StopAutoMove()
    {
        isAutoMoving = false;
        moveDirection = 0;
        isHolding = false;
        isRunning = false;
    }

    /// <summary>
    /// Arrival within 0.08 in x, snapping onto the target. A target beyond the limits counts as reached
    /// at the limit, where the automatic move stops.
    /// </summary>
    public bool HasReached(Vector3 target)
    {
        var x = ClampX(target.X);
        var position = transform.position;
        if (MathF.Abs(position.X - x) < ArriveDistance)
        {
            // Snaps even with no automatic walk under way, and leaves isAutoMoving for Move or
            // StopAutoMove to clear.
            transform.position = position with { X = x };
            return true;
        }
        return false;
    }

    public void StopMoving()
    {
        isHolding = false;
        isRunning = false;
        moveDirection = 0;
    }

    public void CancelManualInput() => StopMoving();

    public void SetFacing(int direction)
    {
        // A 0 is stored without turning the figure, and Flip then leaves it alone until a walk
        // sets a side again.
        lockedFacing = direction;
        if (direction != 0)
        {
            Facing.Turn(transform, direction > 0);
        }
    }

    public void Move()
    {
        _blocked = false;
        if (!canMove && !isAutoMoving)
        {
            // Drops the press, so a button held while canMove was false does not resume the walk
            // afterwards; it takes a new press.
            isHolding = false;
            isRunning = false;
            moveDirection = 0;
            return;
        }
        var position = transform.position;
        if (isAutoMoving)
        {
            isHolding = false;
            isRunning = false;
            var offset = autoTarget.X - position.X;
            if (MathF.Abs(offset) < ArriveDistance)
            {
                transform.position = position with { X = autoTarget.X };
                isAutoMoving = false;
                moveDirection = 0;
                return;
            }
            var direction = offset > 0 ? 1 : -1;
            moveDirection = direction;
            lockedFacing = direction;
            transform.position = position with { X = ClampX(position.X + walkSpeed * speedFactor * direction * Host.Time.deltaTime) };
            return;
        }
        if (!isHolding)
        {
            return;
        }
        var speed = (isRunning ? runSpeed : walkSpeed) * speedFactor;
        lockedFacing = moveDirection;
        var x = ClampX(position.X + speed * moveDirection * Host.Time.deltaTime);
        // Tested after the clamp: with rightLimit 10, a step from 9.97 to 10.02 gives 10 and
        // blocks at once. isHolding stays true, so only the animation stops.
        _blocked = moveDirection < 0 ? x <= leftLimit : x >= rightLimit;
        transform.position = position with { X = x };
    }

    public void UpdateAnimation()
    {
        if (!animationController.Exists())
        {
            return;
        }
        var walking = (isHolding && canMove && !_blocked) || isAutoMoving;
        animationController.SetBool("walk", walking && !isRunning);
        animationController.SetBool("run", walking && isRunning);
    }

    public void Flip()
    {
        if (moveDirection == 0 || lockedFacing == 0)
        {
            return;
        }
        Facing.Turn(transform, lockedFacing > 0);
    }

    protected override void Update()
    {
        Move();
        UpdateAnimation();
        Flip();
    }

    /// <summary>
    /// With both limits left at 0 every x becomes 0, so they must be set before the player walks.
    /// </summary>
    private float ClampX(float x)
    {
        if (x < leftLimit)
        {
            return leftLimit;
        }
        return x > rightLimit ? rightLimit : x;
    }
}
