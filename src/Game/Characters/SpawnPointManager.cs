using Platform.Scenes;

namespace Game.Characters;

/// <summary>Finds the scene's spawn markers by name. The first instance is kept.</summary>
public sealed class SpawnPointManager : Component
{
    public static SpawnPointManager? Instance { get; private set; }

    /// <summary>Transforms, not copied positions, so a marker moved after registration is found at its new place.</summary>
    public Dictionary<string, Transform> points = new(StringComparer.Ordinal);

    private readonly List<SpawnPoint> _found = [];

    public void RegisterAll()
    {
        points.Clear();
        _found.Clear();
        // Walks the active objects rather than asking for enabled parts, so markers created in the same
        // scene load are found before their own enable call.
        var scenes = Host.Scenes.loadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            for (var r = 0; r < scene.rootCount; r++)
            {
                scene.GetRoot(r).GetComponentsInChildren(_found);
            }
        }
        foreach (var marker in _found)
        {
            if (string.IsNullOrEmpty(marker.pointID))
            {
                continue;
            }
            if (points.ContainsKey(marker.pointID))
            {
                Host.Log.Warning("Duplicate Spawn Point: " + marker.pointID);
                continue;
            }
            points.Add(marker.pointID, marker.transform);
        }
        _found.Clear();
    }

    public Transform? GetPoint(string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }
        return points.TryGetValue(id, out var point) && point.Exists() ? point : null;
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
        RegisterAll();
    }
}
