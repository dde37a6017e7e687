using Platform.Hosting;
using Platform.Physics;
using Platform.Routines;

namespace Platform.Scenes;

/// <summary>
/// The one base of every part attached to a scene object. Override the lifecycle calls you need;
/// the engine calls them at fixed moments of the frame.
/// </summary>
public abstract class Component : IEngineObject
{
    private bool _enabled = true;

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public GameHost Host => sceneObject.Host;
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsDestroyed && sceneObject is not null)
            {
                Host.RefreshComponentEnable(this);
            }
        }
    }

    public bool isActiveAndEnabled => EnableCalled && !IsDestroyed;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public Routine StartRoutine(IEnumerator<Wait> steps) => sceneObject.StartRoutine(steps);

    /// <summary>
    /// For a single-instance part that keeps the first one: true when there is none yet (or it is this one);
    /// otherwise this later one's object is destroyed and the answer is false.
    /// </summary>
    protected bool KeepsFirstInstance(Component? first)
    {
        if (first.Exists() && first != this)
        {
            Host.Destroy(sceneObject);
            return false;
        }
        return true;
    }

    /// <summary>On creation (first activation of its object).</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Before its first update.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>A collider entered the trigger area on this object.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>The pointer went down on a collider of this object.</summary>
    protected internal virtual void OnTap() { }
}
