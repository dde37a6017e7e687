using Game.Story;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// The animation controller that shows a character now: the look Teymoor wears, else the first active
/// one on its object or under it. Asked again on every frame of a walk, since a look can change while it lasts.
/// </summary>
public static class CharacterAnimator
{
    public static Animator? Of(SceneObject? character)
    {
        if (!character.Exists())
        {
            return null;
        }
        var visual = character.GetComponent<TeymoorVisual>();
        if (visual is not null && visual.currentAnimator.Exists())
        {
            return visual.currentAnimator;
        }
        return character.GetComponentInChildren<Animator>();
    }

    /// <summary>Sets "walk" on what shows the character, and "run" off; nothing for a character without one.</summary>
    public static void SetWalking(SceneObject? character, bool walking)
    {
        var animator = Of(character);
        if (animator.Exists())
        {
            animator.SetBool("walk", walking);
            animator.SetBool("run", false);
        }
    }
}
