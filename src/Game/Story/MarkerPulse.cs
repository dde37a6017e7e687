using System.Numerics;
using Platform.Scenes;

namespace Game.Story;

/// <summary>The breathing of the tappable markers in the street: their scale about the authored one, on game time.</summary>
public static class MarkerPulse
{
    /// <summary>Scale × (1 + amount × sin(time × speed)); it stands still while the game is paused.</summary>
    public static void Apply(SceneObject? marker, Vector3 startScale, float amount, float speed, float time)
    {
        if (marker.Exists())
        {
            marker.transform.localScale = startScale * (1f + amount * MathF.Sin(time * speed));
        }
    }
}
