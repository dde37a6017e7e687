using System.Numerics;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>Walks a scene object, found by name, to a point while a dialogue waits. The latest instance wins.</summary>
public sealed class SceneCharacterMover : Component
{
    private const float ArriveDistance = 0.05f;

    public static SceneCharacterMover? Instance { get; private set; }


    /// <summary>Finishes on arrival, or at once when there is no such object or no point to walk to.</summary>
    public IEnumerator<Wait> MoveTo(string characterName, Transform? targetPoint, float speed)
    {
        Host.Log.Info("MoveTo Called !");
        var obj = Host.Scenes.Find(characterName);
        if (obj is null)
        {
            Host.Log.Error("Character not found: " + characterName);
            yield break;
        }
        if (!targetPoint.Exists())
        {
            // Finishing keeps the waiting dialogue going, as for a name that matches nothing.
            Host.Log.Error("MoveTo target point not found for: " + characterName);
            yield break;
        }
        var goal = targetPoint.position;
        Facing.Turn(obj.transform, goal.X >= obj.transform.position.X);
        while (obj.Exists())
        {
            if (Vector3.Distance(obj.transform.position, goal) <= ArriveDistance)
            {
                CharacterAnimator.SetWalking(obj, false);
                yield break;
            }
            CharacterAnimator.SetWalking(obj, true);
            obj.transform.position = ScriptedWalk.StepToward(obj.transform.position, goal, speed * Host.Time.deltaTime);
            yield return Wait.NextFrame;
        }
    }

    protected override void Awake()
    {
        Instance = this;
    }
}
