using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// The dialogue panel's "Show" animation: while its animator's "Show" is true the panel slides up
/// into its authored place and fades in; when it turns false it slides down and fades out.
/// </summary>
public sealed class PanelShowAnimation : Component
{
    public Animator? animator;
    public UiRect? rect;
    public UiGroupAlpha? group;

    /// <summary>How far below its authored place the hidden panel sits, canvas units.</summary>
    public float slideDistance = 320f;

    /// <summary>Seconds for a full slide; shorter than the runner's 0.3 s close so the panel is gone before it is switched off.</summary>
    public float duration = 0.25f;

    /// <summary>While set the panel stays below even when shown: a dialogue panel waits so for its first line.</summary>
    public bool held;

    private Vector2 _shownPosition;
    private float _shown;

    /// <summary>Where the panel stands once it has slid up, canvas units.</summary>
    public Vector2 ShownPosition => _shownPosition;

    protected override void Awake()
    {
        if (!animator.Exists())
        {
            animator = GetComponent<Animator>();
        }
        if (!rect.Exists())
        {
            rect = GetComponent<UiRect>();
        }
        if (!group.Exists())
        {
            group = GetComponent<UiGroupAlpha>();
        }
        if (rect.Exists())
        {
            _shownPosition = rect.anchoredPosition;
        }
    }

    protected override void OnEnable()
    {
        // Every opening comes up from below.
        _shown = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!animator.Exists() || !animator.enabled)
        {
            return;
        }
        var goal = animator.GetBool("Show") && !held ? 1f : 0f;
        if (_shown == goal)
        {
            return;
        }
        var step = duration > 0f ? Host.Time.deltaTime / duration : 1f;
        _shown = goal > _shown ? MathF.Min(goal, _shown + step) : MathF.Max(goal, _shown - step);
        Apply();
    }

    private void Apply()
    {
        // Ease out on the way in, ease in on the way out.
        var eased = _shown * (2f - _shown);
        if (rect.Exists())
        {
            rect.anchoredPosition = _shownPosition - new Vector2(0f, (1f - eased) * slideDistance);
        }
        if (group.Exists())
        {
            group.alpha = eased;
        }
    }
}
