using System.Numerics;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>The pieces every scripted walk shares: the straight step toward a goal and the turn toward the walk.</summary>
public static class ScriptedWalk
{
    /// <summary>At most maxDistance closer to the goal, never past it.</summary>
    public static Vector3 StepToward(Vector3 current, Vector3 goal, float maxDistance)
    {
        var offset = goal - current;
        var distance = offset.Length();
        if (distance <= maxDistance || distance == 0f)
        {
            return goal;
        }
        return current + offset / distance * maxDistance;
    }

    /// <summary>Sets the sign of the horizontal scale, keeping its size.</summary>
    public static void Face(SceneObject obj, bool right)
    {
        var scale = obj.transform.localScale;
        var magnitude = MathF.Abs(scale.X);
        obj.transform.localScale = scale with { X = right ? magnitude : -magnitude };
    }
}
