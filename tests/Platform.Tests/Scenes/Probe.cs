/*
 * Overrides the engine callbacks so that each notes itself first and only then runs the hook, if
 * it has one and a test has set it, which keeps an entry ahead of those its hook causes.
 */
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>Writes every engine call it gets into its host's journal, as "object.Call".</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Read when Awake runs, so it must be set before the object wakes, for instance while a scene
    /// is being built.
    /// </summary>
    public Action<Probe>? onAwake;
    public Action<Probe>? onStart;
    public Action<Probe>? onUpdate;
    public Action<Probe>? onLateUpdate;

    public int Updates { get; private set; }

    private void Note(string call) => Journal.Of(Host).Add($"{sceneObject.name}.{call}");

    protected override void Awake()
    {
        Note("Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        onStart?.Invoke(this);
    }

    protected override void Update()
    {
        Updates++;
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Note("LateUpdate");
        onLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnTriggerEnter2D(Collider2D other) => Note($"Trigger({other.sceneObject.name})");

    protected override void OnTap() => Note("Tap");
}
