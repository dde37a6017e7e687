using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// The rule both edge indicators share (the story's point and the delivery's house): a circle at the screen
/// edge on the target's side while the target is off screen, from its smallest at the far distance to its
/// largest at the target.
/// </summary>
public static class EdgeCircles
{
    /// <summary>On screen means strictly inside the viewport and in front of the camera: the edge itself is off screen.</summary>
    public static bool OnScreen(Camera cam, Vector3 world)
    {
        var viewport = cam.WorldToViewportPoint(world);
        return viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f && viewport.Z > 0f;
    }

    /// <summary>The circle on the target's side shown at the scale for the distance, the other hidden; both take the scale. An absent circle is skipped.</summary>
    public static void Point(SceneObject? left, SceneObject? right, Vector3 player, Vector3 target, float minScale, float maxScale, float maxDistance)
    {
        var d = Vector3.Distance(player, target);
        var t = maxDistance == 0f ? 0f : Math.Clamp((d - maxDistance) / (0f - maxDistance), 0f, 1f);
        var scale = minScale + t * (maxScale - minScale);
        var isRight = player.X < target.X;
        var size = new Vector3(scale, scale, scale);
        if (left.Exists())
        {
            left.SetActive(!isRight);
            left.transform.localScale = size;
        }
        if (right.Exists())
        {
            right.SetActive(isRight);
            right.transform.localScale = size;
        }
    }

    public static void Hide(SceneObject? left, SceneObject? right)
    {
        if (left.Exists())
        {
            left.SetActive(false);
        }
        if (right.Exists())
        {
            right.SetActive(false);
        }
    }
}
