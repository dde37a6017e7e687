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

    private Vector2 shownPosition;
    private float shown;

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
            shownPosition = rect.anchoredPosition;
        }
    }

    protected override void OnEnable()
    {
        // Every opening comes up from below.
        shown = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!animator.Exists() || !animator.enabled)
        {
            return;
        }
        var goal = animator.GetBool("Show") ? 1f : 0f;
        if (shown == goal)
        {
            return;
        }
        var step = duration > 0f ? Host.Time.deltaTime / duration : 1f;
        shown = goal > shown ? MathF.Min(goal, shown + step) : MathF.Max(goal, shown - step);
        Apply();
    }

    private void Apply()
    {
        // Ease out on the way in, ease in on the way out.
        var eased = shown * (2f - shown);
        if (rect.Exists())
        {
            rect.anchoredPosition = shownPosition - new Vector2(0f, (1f - eased) * slideDistance);
        }
        if (group.Exists())
        {
            group.alpha = eased;
        }
    }
}
