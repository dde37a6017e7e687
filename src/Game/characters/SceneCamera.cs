using Platform;

namespace Game.Characters;

/// <summary>The gameplay camera as the walk controllers and the interaction point's indicator see it.</summary>
public static class SceneCamera
{
    /// <summary>
    /// The camera that draws the world. Asked on creation, when the camera of the same scene load may
    /// not be enabled yet, so then the highest-depth enabled camera of the loaded scenes is taken.
    /// </summary>
    public static Camera? MainCamera(GameHost host)
    {
        var main = host.MainCamera;
        if (main is not null)
        {
            return main;
        }
        var cameras = new List<Camera>();
        host.Scenes.FindComponents(cameras);
        Camera? best = null;
        foreach (var camera in cameras)
        {
            if (camera.enabled && (best is null || camera.depth > best.depth))
            {
                best = camera;
            }
        }
        return best;
    }

    /// <summary>Half the visible width in world units, as far as the dialogue zoom has gone; 0 without a camera.</summary>
    public static float HalfViewWidth(Camera? cam) => cam.Exists() ? cam.orthographicSize * cam.aspect : 0f;
}
