using Game.Dialogue;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Story;

/// <summary>The player's two looks, normal and thief, each a rig with its own animation controller. The latest instance wins.</summary>
public sealed class PlayerSwitcher : Component
{
    public static PlayerSwitcher? Instance { get; private set; }

    public SceneObject? normalPlayer;
    public SceneObject? thiefPlayer;
    public Animator? thiefAnimator;

    public void ActivateThief()
    {
        if (normalPlayer.Exists())
        {
            normalPlayer.SetActive(false);
        }
        if (thiefPlayer.Exists())
        {
            thiefPlayer.SetActive(true);
        }
        SetPlayerAnimator(thiefAnimator);
    }

    /// <summary>The way back: the normal look and, so that it walks again, its own animation controller.</summary>
    public void ActivateNormal()
    {
        if (normalPlayer.Exists())
        {
            normalPlayer.SetActive(true);
            SetPlayerAnimator(normalPlayer.GetComponentInChildren<Animator>(true));
        }
        if (thiefPlayer.Exists())
        {
            thiefPlayer.SetActive(false);
        }
    }

    public SceneObject? GetCurrentPlayer()
    {
        if (normalPlayer.Exists() && normalPlayer.activeInHierarchy)
        {
            return normalPlayer;
        }
        if (thiefPlayer.Exists() && thiefPlayer.activeInHierarchy)
        {
            return thiefPlayer;
        }
        return null;
    }

    protected override void Awake() => Instance = this;

    private static void SetPlayerAnimator(Animator? animator)
    {
        var runner = NewDialogueManager.Instance;
        if (animator.Exists() && runner.Exists() && runner.player.Exists())
        {
            runner.player.animationController = animator;
        }
    }
}
