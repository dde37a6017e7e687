using Game.Player;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// Which way a character looks: right while the horizontal part of its local scale is positive, left
/// while it is negative. Turning sets the sign and keeps the size.
/// </summary>
public static class Facing
{
    /// <summary>Turns a character; the player turns through its own facing, so that it keeps it.</summary>
    public static void TurnCharacter(SceneObject character, bool right)
    {
        var movement = character.GetComponentInParent<NewPlayerMovement>();
        if (movement is not null)
        {
            movement.SetFacing(right ? 1 : -1);
        }
        else
        {
            Turn(character.transform, right);
        }
    }

    public static void Turn(Transform transform, bool right)
    {
        var scale = transform.localScale;
        var magnitude = MathF.Abs(scale.X);
        transform.localScale = scale with { X = right ? magnitude : -magnitude };
    }
}
