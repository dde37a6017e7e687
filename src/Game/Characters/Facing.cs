using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// Which way a character looks: right while the horizontal part of its local scale is positive, left
/// while it is negative. Turning sets the sign and keeps the size.
/// </summary>
public static class Facing
{
    public static void Turn(Transform transform, bool right)
    {
        var scale = transform.localScale;
        var magnitude = MathF.Abs(scale.X);
        transform.localScale = scale with { X = right ? magnitude : -magnitude };
    }
}
