using Game.Characters;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>
/// Moves its object slowly along x on game time and brings it back to the start once it has gone past
/// the end: clouds, birds and a passer-by in a still view. A walker's animator is set walking, and it
/// faces the way it goes.
/// </summary>
public sealed class AmbientDrift : Component
{
    /// <summary>World units per second; negative goes left.</summary>
    public float speed = 0.3f;

    /// <summary>Local x where it comes back in, and local x past which it leaves.</summary>
    public float fromX;
    public float toX;

    public Animator? animator;

    protected override void Start()
    {
        if (animator.Exists() && speed != 0f)
        {
            animator.SetBool("walk", true);
            Facing.Turn(transform, right: speed > 0f);
        }
    }

    protected override void Update()
    {
        var p = transform.localPosition;
        p.X += speed * Host.Time.deltaTime;
        if ((speed > 0f && p.X > toX) || (speed < 0f && p.X < toX))
        {
            p.X = fromX;
        }
        transform.localPosition = p;
    }
}
