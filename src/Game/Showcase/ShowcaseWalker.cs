using Game.Characters;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Showcase;

/// <summary>Walks its character back and forth along the street, turning at the ends.</summary>
public sealed class ShowcaseWalker : Component
{
    public float speed = 1.2f;
    public float leftLimit = -6f;
    public float rightLimit = 6f;

    /// <summary>Defaults to the animator on the same object.</summary>
    public Animator? animator;

    private float _direction = 1f;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        animator?.SetBool("walk", true);
    }

    protected override void Update()
    {
        var position = transform.localPosition;
        position.X += _direction * speed * Host.Time.deltaTime;
        if (position.X >= rightLimit)
        {
            _direction = -1f;
        }
        else if (position.X <= leftLimit)
        {
            _direction = 1f;
        }
        transform.localPosition = position;
        Facing.Turn(transform, _direction > 0f);
    }
}
