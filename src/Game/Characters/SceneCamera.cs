using Platform.Drawing;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>The gameplay camera's view as the walk controllers and the interaction point's indicator see it.</summary>
public static class SceneCamera
{
    /// <summary>Half the visible width in world units, as far as the dialogue zoom has gone; 0 without a camera.</summary>
    public static float HalfViewWidth(Camera? cam) => cam.Exists() ? cam.orthographicSize * cam.aspect : 0f;
}
