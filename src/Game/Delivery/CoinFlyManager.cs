using System.Numerics;
using Game.Characters;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// Flies a coin from a delivered house to the coin counter, following the counter as it moves; several
/// may fly at once. The latest instance wins.
/// </summary>
public sealed class CoinFlyManager : Component
{
    private const float ArriveDistance = 0.05f;

    public static CoinFlyManager? Instance { get; private set; }

    public Transform? coinTarget;
    public ObjectTemplate? coinTemplate;
    public float speed = 5f;

    public void SpawnCoin(Vector3 startPos)
    {
        if (coinTemplate is null)
        {
            return;
        }
        var coin = Host.Instantiate(coinTemplate, null, startPos);
        StartRoutine(MoveToTarget(coin));
    }

    /// <summary>The counter's current position is read every frame, so the coin follows it.</summary>
    public IEnumerator<Wait> MoveToTarget(SceneObject coin)
    {
        while (coin.Exists())
        {
            var goal = coinTarget.Exists() ? coinTarget.position : coin.transform.position;
            var position = ScriptedWalk.StepToward(coin.transform.position, goal, speed * Host.Time.deltaTime);
            coin.transform.position = position;
            if (Vector3.Distance(position, goal) < ArriveDistance)
            {
                Host.Destroy(coin);
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    protected override void Awake() => Instance = this;
}
