using Platform.Drawing;
using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>Scenes by name: loads (replacing or additive), objects kept alive, and finding live objects.</summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, ISceneBuilder> _builders = [];
    private readonly List<Scene> _loaded = [];
    private readonly Queue<(string Name, LoadMode Mode)> _requests = new();
    private readonly Scene _keptAlive = new("KeptAlive");
    private readonly List<SceneObject> _doomed = [];
    private readonly List<Camera> _cameras = [];
    private Scene? _active;

    internal SceneManager(GameHost host)
    {
        _host = host;
    }

    /// <summary>Raised after a scene's objects are built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene? activeScene => _active;
    public IReadOnlyList<Scene> loadedScenes => _loaded;

    public void Register(string name, ISceneBuilder builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Forgets every scene's builder and hands them back, for a reload that may have to put them back.</summary>
    internal Dictionary<string, ISceneBuilder> TakeBuilders()
    {
        var held = new Dictionary<string, ISceneBuilder>(_builders);
        _builders.Clear();
        return held;
    }

    /// <summary>What <see cref="TakeBuilders"/> handed back, in place of whatever came since.</summary>
    internal void PutBackBuilders(Dictionary<string, ISceneBuilder> held)
    {
        _builders.Clear();
        foreach (var (name, builder) in held)
        {
            _builders[name] = builder;
        }
    }

    /// <summary>Carried out at the end of the frame's after-updates, before drawing.</summary>
    public void LoadScene(string name, LoadMode mode = LoadMode.Single) => _requests.Enqueue((name, mode));

    /// <summary>Loads at once: for start-up and for tests.</summary>
    public Scene? LoadSceneNow(string name, LoadMode mode = LoadMode.Single)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            _host.Log.Error($"Scene not found: {name}");
            return null;
        }
        if (mode == LoadMode.Single)
        {
            UnloadAll();
        }
        var scene = new Scene(name);
        _loaded.Add(scene);
        var previous = _active;
        // New objects go into the scene being built; an additive load leaves the active scene as it was.
        _active = scene;
        _host.BeginBatch();
        try
        {
            builder.Build(_host, scene);
        }
        finally
        {
            if (mode == LoadMode.Additive && previous is not null)
            {
                _active = previous;
            }
            _host.EndBatch();
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>An empty scene to build objects into from code (tests, tools).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        _loaded.Add(scene);
        _active ??= scene;
        return scene;
    }

    public void SetActiveScene(Scene scene) => _active = scene;

    /// <summary>Builds into a scene that no search sees and no load keeps; the build destroys what it makes.</summary>
    internal void BuildApart(Action build)
    {
        var previous = _active;
        _active = new Scene("Apart");
        try
        {
            build();
        }
        finally
        {
            _active = previous;
        }
    }

    /// <summary>Moves the object's root out of its scene so that single loads leave it alone.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj;
        while (root.transform.parent is not null)
        {
            root = root.transform.parent.sceneObject;
        }
        if (root.scene == _keptAlive)
        {
            return;
        }
        root.scene.Roots.Remove(root);
        _keptAlive.Roots.Add(root);
        _host.SetSceneOfSubtree(root, _keptAlive);
    }

    /// <summary>An active object by exact name, or by a "a/b/c" path of names (a leading "/" anchors at a root).</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }
        for (var i = 0; i < SceneCount; i++)
        {
            foreach (var root in SceneAt(i).Roots)
            {
                var found = FindIn(root, nameOrPath);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first component of the type on an active object, in scene order (also while the scene is waking).</summary>
    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < SceneCount; i++)
        {
            foreach (var root in SceneAt(i).Roots)
            {
                var found = FindComponentIn<T>(root);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Every component of the type on an active object, in scene order (also while the scene is waking).</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < SceneCount; i++)
        {
            foreach (var root in SceneAt(i).Roots)
            {
                CollectComponents(root, results);
            }
        }
    }

    /// <summary>Destroys every object, kept-alive ones too: the end of a run.</summary>
    internal void UnloadEverything()
    {
        UnloadAll();
        _doomed.AddRange(_keptAlive.Roots);
        foreach (var obj in _doomed)
        {
            _host.Destroy(obj);
        }
        _doomed.Clear();
    }

    /// <summary>The enabled camera of highest depth on an active object, found by walking the scenes.</summary>
    internal Camera? HighestDepthCamera()
    {
        _cameras.Clear();
        FindComponents(_cameras);
        Camera? best = null;
        foreach (var camera in _cameras)
        {
            if (camera.enabled && (best is null || camera.depth > best.depth))
            {
                best = camera;
            }
        }
        _cameras.Clear();
        return best;
    }

    internal Scene SceneForNewObjects() => _active ?? CreateScene("Untitled");

    internal void CarryOutRequests()
    {
        while (_requests.Count > 0)
        {
            var (name, mode) = _requests.Dequeue();
            LoadSceneNow(name, mode);
        }
    }

    private int SceneCount => _loaded.Count + 1;

    private Scene SceneAt(int index) => index < _loaded.Count ? _loaded[index] : _keptAlive;

    private void UnloadAll()
    {
        foreach (var scene in _loaded)
        {
            scene.isLoaded = false;
            _doomed.AddRange(scene.Roots);
        }
        _loaded.Clear();
        _active = null;
        foreach (var obj in _doomed)
        {
            _host.Destroy(obj);
        }
        _doomed.Clear();
    }

    private static SceneObject? FindIn(SceneObject obj, string nameOrPath)
    {
        if (!obj.activeInHierarchy)
        {
            return null;
        }
        if (MatchesPath(obj, nameOrPath))
        {
            return obj;
        }
        foreach (var child in obj.transform.Children)
        {
            var found = FindIn(child.sceneObject, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static bool MatchesPath(SceneObject obj, string path)
    {
        var end = path.Length;
        var current = obj;
        while (true)
        {
            var slash = path.LastIndexOf('/', end - 1);
            var segment = path.AsSpan(slash + 1, end - slash - 1);
            if (current is null || !segment.SequenceEqual(current.name))
            {
                return false;
            }
            if (slash < 0)
            {
                return true;
            }
            if (slash == 0)
            {
                return current.transform.parent is null;
            }
            end = slash;
            current = current.transform.parent?.sceneObject;
        }
    }

    private static T? FindComponentIn<T>(SceneObject obj) where T : class
    {
        if (!obj.activeInHierarchy)
        {
            return null;
        }
        foreach (var c in obj.Components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        foreach (var child in obj.transform.Children)
        {
            var found = FindComponentIn<T>(child.sceneObject);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectComponents<T>(SceneObject obj, List<T> results) where T : class
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        foreach (var c in obj.Components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
        foreach (var child in obj.transform.Children)
        {
            CollectComponents(child.sceneObject, results);
        }
    }
}
