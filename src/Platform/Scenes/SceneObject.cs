using Platform.Hosting;
using Platform.Routines;

namespace Platform.Scenes;

/// <summary>An object of the 2D scene: name, tag, active flag, transform and attached components.</summary>
public sealed class SceneObject : IEngineObject
{
    private readonly List<Component> _components = [];
    private readonly List<Routine> _routines = [];
    private bool _activeSelf = true;

    internal SceneObject(GameHost host, string name, Scene scene)
    {
        Host = host;
        this.name = name;
        this.scene = scene;
        transform = new Transform(this);
    }

    public GameHost Host { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public Scene scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool activeInHierarchy { get; internal set; }

    /// <summary>Parts attached; a destroyed one still counts until the end of the frame it was destroyed in.</summary>
    public int componentCount => _components.Count;

    internal List<Component> Components => _components;
    internal List<Routine> Routines => _routines;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        Host.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Host.AttachComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }
        return Host.AttachComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first live component of the type (classes or interfaces), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                return match;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>On this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in transform.Children)
        {
            child.sceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>On this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.sceneObject.activeInHierarchy)
            {
                continue;
            }
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Runs the first stretch now; the routine then belongs to this object.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Host.Routines.Start(this, steps);

    public override string ToString() => name;
}
