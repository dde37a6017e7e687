using Game.Dialogue;
using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// The keyboard's way to the interaction point: near it, E, Enter or Up tap it as a click would, and a
/// small key hint shows beside it while a key would. Lives on the point's object, so it is off with the
/// point (the delivery step, the last step).
/// </summary>
public sealed class StepInteractionKeyTap : Component
{
    public StepInteractionButton? point;

    /// <summary>Drawn beside the point while a key would tap it (switched by its enabled flag, which costs nothing per switch).</summary>
    public SpriteRenderer? hint;

    /// <summary>How far from the point, along the street, the player may stand for a key to reach it.</summary>
    public float reach = 3.5f;

    /// <summary>Near the point, it takes a tap, and no dialogue panel is up (Enter also closes the last line).</summary>
    public bool InReach
    {
        get
        {
            var runner = NewDialogueManager.Instance;
            if (!point.Exists() || !point.IsTappable || !runner.Exists() || !runner.player.Exists())
            {
                return false;
            }
            if (runner.panel.Exists() && runner.panel.activeSelf)
            {
                return false;
            }
            return MathF.Abs(runner.player.transform.position.X - point.transform.position.X) <= reach;
        }
    }

    protected override void Awake()
    {
        if (!point.Exists())
        {
            point = GetComponent<StepInteractionButton>();
        }
    }

    protected override void Update()
    {
        var inReach = InReach;
        if (hint.Exists() && hint.enabled != inReach)
        {
            hint.enabled = inReach;
        }
        var input = Host.Input;
        if (inReach && (input.KeyWentDown(Key.E) || input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Up)))
        {
            point!.Tap();
        }
    }
}
