using System.Numerics;

namespace Game.Characters;

/// <summary>What the scripted walks share: the straight step toward a goal, and the pace of walks in and out of the view.</summary>
public static class ScriptedWalk
{
    /// <summary>Characters walk in and out of the view at this speed, in world units per second.</summary>
    public const float InOutSpeed = 6f;

    /// <summary>A walk in or out is over this close to its goal.</summary>
    public const float InOutStopDistance = 0.1f;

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
}
