using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;

namespace Bench;

/// <summary>
/// The measured scene, shared by the benchmark and the allocation test: 2,000 objects in a tree
/// (80 roots, each with 4 children of 5 children), 500 of them moving, 200 routines waiting.
/// </summary>
public sealed class BenchScene : IDisposable
{
    public const int Roots = 80;
    public const int ObjectCount = Roots * 25;
    public const int MoverCount = 500;
    public const int WaiterCount = 200;

    private readonly List<BenchMover> _movers = [];
    private readonly List<BenchWaiter> _waiters = [];

    public BenchScene()
    {
        Headless = new HeadlessHost(seed: 7);
        var host = Headless.Host;
        host.Scenes.CreateScene("Bench");
        var made = 0;
        for (var r = 0; r < Roots; r++)
        {
            var root = Make(host, $"Root {r}", null, new Vector3(r * 2f, 0, 0), ref made);
            for (var c = 0; c < 4; c++)
            {
                var child = Make(host, $"Child {r}.{c}", root.transform, new Vector3(c, 1, 0), ref made);
                for (var g = 0; g < 5; g++)
                {
                    Make(host, $"Leaf {r}.{c}.{g}", child.transform, new Vector3(0, g * 0.5f, 0), ref made);
                }
            }
        }
    }

    public HeadlessHost Headless { get; }
    public IReadOnlyList<BenchMover> Movers => _movers;

    /// <summary>How often the routines have resumed, summed over all of them.</summary>
    public int Resumes
    {
        get
        {
            var total = 0;
            foreach (var w in _waiters)
            {
                total += w.Resumes;
            }
            return total;
        }
    }

    public void Frame() => Headless.Host.RunFrame(HeadlessHost.FrameStep);

    /// <summary>Long enough for every routine to have gone round its loop a few times.</summary>
    public void WarmUp()
    {
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    public void Dispose() => Headless.Dispose();

    private SceneObject Make(GameHost host, string name, Transform? parent, Vector3 localPosition, ref int made)
    {
        var obj = host.CreateObject(name, parent);
        obj.transform.localPosition = localPosition;
        // Every fourth object moves; every tenth hosts a routine, alternately timed and conditional.
        if (made % 4 == 0)
        {
            var mover = obj.AddComponent<BenchMover>();
            mover.speed = 0.5f + made % 7 * 0.1f;
            _movers.Add(mover);
        }
        if (made % 10 == 0)
        {
            var waiter = obj.AddComponent<BenchWaiter>();
            waiter.timed = _waiters.Count % 2 == 0;
            waiter.interval = 0.1f + _waiters.Count % 10 * 0.1f;
            _waiters.Add(waiter);
        }
        made++;
        return obj;
    }
}
