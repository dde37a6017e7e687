using System.Numerics;
using Platform.Audio;
using Platform.Content;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Input;
using Platform.Net;
using Platform.Numbers;
using Platform.Physics;
using Platform.Routines;
using Platform.Scenes;
using Platform.Storage;
using Platform.Text;
using Platform.Ui;

namespace Platform.Hosting;

/// <summary>
/// The engine: owns the clock, the scenes and their objects, the component lifecycle, routines and
/// the fixed frame order. Backends (window, sound, input) plug in through <see cref="HostOptions"/>.
/// </summary>
public sealed class GameHost
{
    private readonly IInputSource _inputSource;
    private readonly IRenderer _renderer;
    private readonly bool _rethrow;

    internal bool RethrowsExceptions => _rethrow;

    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<SceneObject> _batch = [];
    private readonly List<SceneObject> _changed = [];
    private readonly List<SceneObject> _withDestroyedParts = [];
    private Component[] _snapshot = new Component[64];
    private int _batchDepth;
    private bool _updatersDirty;

    public GameHost(HostOptions options)
    {
        DataFolder = options.DataFolder;
        Directory.CreateDirectory(DataFolder);
        _rethrow = options.RethrowExceptions;
        Log = new DevLog();
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }
        Time = new GameTime();
        Settings = options.Settings ?? new SettingsStore(Path.Combine(DataFolder, SettingsFile), Log);
        Preferences = options.Preferences ?? new SettingsStore(Path.Combine(DataFolder, PreferencesFile), Log);
        Random = new GameRandom(options.RandomSeed);
        Clock = options.Clock ?? new SystemClock();
        TextShaper = options.TextShaper;
        SystemLanguage = options.SystemLanguage;
        TextMeasure = options.TextMeasure;
        Http = new HttpService(options.HttpTransport ?? new HttpClientTransport());
        Input = new InputState();
        _inputSource = options.Input ?? new ScriptedInput();
        _renderer = options.Renderer ?? new NullRenderer();
        Audio = new AudioSystem(this, options.AudioDevice ?? new SilentAudioDevice());
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics2D(this);
        Ui = new UiSystem(this);
        Drawing = new DrawRegistry();
        Content = new ContentLibrary(Log);
    }

    /// <summary>The story's progress and settings, in the data folder.</summary>
    public const string SettingsFile = "settings.json";

    /// <summary>Beside the settings: the player's comforts, kept out of the game's progress.</summary>
    public const string PreferencesFile = "preferences.json";

    public string DataFolder { get; }
    public DevLog Log { get; }
    public GameTime Time { get; }

    /// <summary>The game's progress and volumes.</summary>
    public SettingsStore Settings { get; }

    /// <summary>
    /// How this player likes the game (the window's place, the text size, hints already learnt): kept in
    /// a file of their own, so that what the story saves stays exactly the story's keys.
    /// </summary>
    public SettingsStore Preferences { get; }
    public GameRandom Random { get; }
    public IClock Clock { get; }
    public HttpService Http { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    public Physics2D Physics { get; }
    public UiSystem Ui { get; }
    public DrawRegistry Drawing { get; }
    public ContentLibrary Content { get; }

    /// <summary>
    /// Addresses of outside services by name, settled by the backend (a server it starts itself gives its
    /// address once it is up, see <see cref="ServicesStarting"/>); never saved.
    /// </summary>
    public Dictionary<string, string> ServiceUrls { get; } = new(StringComparer.Ordinal);

    /// <summary>Names of services whose address is still to come (a server of the backend's own, starting): worth waiting for.</summary>
    public HashSet<string> ServicesStarting { get; } = new(StringComparer.Ordinal);

    /// <summary>Services the backend starts only when the game first asks for them (<see cref="WantService"/>), by name.</summary>
    public Dictionary<string, Action> ServiceStarters { get; } = new(StringComparer.Ordinal);

    /// <summary>Starts a service of the backend's own the first time it is wanted; its address follows in <see cref="ServiceUrls"/>.</summary>
    public void WantService(string name)
    {
        if (ServiceStarters.Remove(name, out var start))
        {
            start();
        }
    }

    internal RoutineScheduler Routines { get; }

    /// <summary>Turns reading-order right-to-left text into display order; the game's, given when the host is made.</summary>
    public ITextShaper? TextShaper { get; }

    /// <summary>The language the player's system speaks, as the backend found it: "en", "fa", or empty.</summary>
    public string SystemLanguage { get; }

    /// <summary>How wide the game draws text: labels are laid out with it, headless as in the window. Null: labels have no lines.</summary>
    public ITextMeasure? TextMeasure { get; }

    /// <summary>
    /// The enabled camera with the highest depth, or null. While a scene is still waking its cameras
    /// have had no enable call yet, so then the loaded scenes are searched instead.
    /// </summary>
    public Camera? MainCamera => Drawing.MainCamera ?? Scenes.HighestDepthCamera();

    /// <summary>
    /// One frame, in the fixed order: log lines posted from other threads, input, starts, taps and triggers, updates, routines, after-updates, the
    /// sweep of destroyed parts, loads, sound, the labels' layout, draw. A window running the game faster than it shows it draws only
    /// the last of the frames it runs for one picture.
    /// </summary>
    public void RunFrame(float realDelta, bool draw = true)
    {
        Time.Advance(realDelta);
        Log.WritePosted();
        _inputSource.Poll(Input);
        Input.Resolve(this);
        RunStarts();
        Ui.Dispatch();
        Physics.Dispatch();
        RunPass(_updaters, late: false);
        Routines.ResumeReady();
        RunPass(_lateUpdaters, late: true);
        ReleaseDestroyed();
        Scenes.CarryOutRequests();
        Audio.Tick();
        LayOutLabels();
        if (draw)
        {
            _renderer.Draw(this);
        }
    }

    /// <summary>Every enabled label's lines, at its rectangle's width: what the renderer draws and the game reads, headless too.</summary>
    private void LayOutLabels()
    {
        foreach (var label in Drawing.Labels)
        {
            label.LayOut();
        }
    }

    // Written from a signal's thread as well as the game's.
    private volatile bool _quitRequested;

    /// <summary>The run is to end (the menu's exit, a signal); the window closes after this frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Ends the run after this frame; may be called from any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>The end of the run: every object is destroyed, so its disable and destroy calls run.</summary>
    public void Shutdown() => Scenes.UnloadEverything();

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.sceneObject.scene ?? Scenes.SceneForNewObjects();
        var obj = new SceneObject(this, name, scene);
        if (parent is null)
        {
            scene.Roots.Add(obj);
            obj.activeInHierarchy = true;
        }
        else
        {
            obj.transform.SetParentQuiet(parent);
            obj.activeInHierarchy = parent.sceneObject.activeInHierarchy;
        }
        if (_batchDepth > 0)
        {
            _batch.Add(obj);
        }
        return obj;
    }

    /// <summary>Builds a template's objects under a parent, at a world position, then wakes them.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent, Vector3 position)
    {
        BeginBatch();
        SceneObject root;
        try
        {
            root = template.Build(this, parent);
            root.transform.position = position;
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>Objects created inside a batch get their creation and enable calls together at its end.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        var created = _batch.ToArray();
        _batch.Clear();
        foreach (var obj in created)
        {
            obj.activeInHierarchy = !obj.IsDestroyed && obj.activeSelf &&
                (obj.transform.parent is null || obj.transform.parent.sceneObject.activeInHierarchy);
        }
        WakeAndEnable(created);
    }

    /// <summary>Takes effect at once: from here on every reference to the object counts as absent.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (!obj.Exists())
        {
            return;
        }
        _changed.Clear();
        CollectSubtree(obj, _changed, onlyIf: null);
        var doomed = _changed.ToArray();
        foreach (var o in doomed)
        {
            o.IsDestroyed = true;
            RoutineScheduler.StopAll(o);
        }
        obj.transform.DetachForDestroy();
        obj.scene.Roots.Remove(obj);
        foreach (var o in doomed)
        {
            foreach (var c in o.Components)
            {
                TearDown(c);
            }
        }
    }

    public void Destroy(Component? component)
    {
        if (!component.Exists())
        {
            return;
        }
        TearDown(component);
        // Its object lives on: the part is taken off its list at the end of the frame, when nothing walks it.
        if (!component.sceneObject.IsDestroyed)
        {
            _withDestroyedParts.Add(component.sceneObject);
        }
    }

    public void KeepAlive(SceneObject obj) => Scenes.KeepAlive(obj);

    internal Component AttachComponent(SceneObject obj, Component component)
    {
        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{obj.name}'.");
        }
        component.sceneObject = obj;
        obj.Components.Add(component);
        if (_batchDepth > 0 && (_batch.Count == 0 || _batch[^1] != obj))
        {
            // An object made before the batch wakes its new part with the batch; repeats are skipped there.
            _batch.Add(obj);
        }
        if (_batchDepth == 0 && obj.activeInHierarchy)
        {
            Wake(component);
            if (component.enabled && !component.IsDestroyed && obj.activeInHierarchy)
            {
                Enable(component);
            }
        }
        return component;
    }

    internal void RefreshActivation(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var parentActive = obj.transform.parent is null || obj.transform.parent.sceneObject.activeInHierarchy;
        var nowActive = obj.activeSelf && parentActive;
        if (nowActive == obj.activeInHierarchy)
        {
            return;
        }
        _changed.Clear();
        CollectSubtree(obj, _changed, onlyIf: o => o.activeSelf);
        var affected = _changed.ToArray();
        var inBatch = _batchDepth > 0;
        foreach (var o in affected)
        {
            o.activeInHierarchy = nowActive;
        }
        if (inBatch)
        {
            return;
        }
        if (nowActive)
        {
            WakeAndEnable(affected);
            return;
        }
        foreach (var o in affected)
        {
            RoutineScheduler.StopAll(o);
            foreach (var c in o.Components)
            {
                if (c.EnableCalled && !c.IsDestroyed)
                {
                    Disable(c);
                }
            }
        }
    }

    internal void RefreshComponentEnable(Component c)
    {
        if (!c.Awoken || !c.sceneObject.activeInHierarchy || c.sceneObject.IsDestroyed)
        {
            return;
        }
        if (c.enabled && !c.EnableCalled)
        {
            Enable(c);
        }
        else if (!c.enabled && c.EnableCalled)
        {
            Disable(c);
        }
    }

    internal void SetSceneOfSubtree(SceneObject obj, Scene scene)
    {
        obj.scene = scene;
        foreach (var child in obj.transform.Children)
        {
            SetSceneOfSubtree(child.sceneObject, scene);
        }
    }

    internal void ReportException(Exception e, string where) =>
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private void WakeAndEnable(SceneObject[] objects)
    {
        foreach (var obj in objects)
        {
            if (!obj.activeInHierarchy || obj.IsDestroyed)
            {
                continue;
            }
            for (var i = 0; i < obj.Components.Count; i++)
            {
                var c = obj.Components[i];
                if (!c.Awoken && !c.IsDestroyed)
                {
                    Wake(c);
                }
            }
        }
        foreach (var obj in objects)
        {
            if (!obj.activeInHierarchy || obj.IsDestroyed)
            {
                continue;
            }
            for (var i = 0; i < obj.Components.Count; i++)
            {
                var c = obj.Components[i];
                if (c.enabled && !c.EnableCalled && !c.IsDestroyed && c.Awoken && obj.activeInHierarchy)
                {
                    Enable(c);
                }
            }
        }
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate)
        {
            _updaters.Add(c);
        }
        if (info.HasLateUpdate)
        {
            _lateUpdaters.Add(c);
        }
        try
        {
            c.Awake();
        }
        catch (Exception e) when (!_rethrow)
        {
            ReportException(e, $"{c.GetType().Name}.Awake on '{c.sceneObject.name}'");
        }
    }

    private void Enable(Component c)
    {
        c.EnableCalled = true;
        if (!c.Started)
        {
            _pendingStarts.Add(c);
        }
        try
        {
            c.OnEnable();
        }
        catch (Exception e) when (!_rethrow)
        {
            ReportException(e, $"{c.GetType().Name}.OnEnable on '{c.sceneObject.name}'");
        }
    }

    private void Disable(Component c)
    {
        c.EnableCalled = false;
        try
        {
            c.OnDisable();
        }
        catch (Exception e) when (!_rethrow)
        {
            ReportException(e, $"{c.GetType().Name}.OnDisable on '{c.sceneObject.name}'");
        }
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        var wasEnabled = c.EnableCalled;
        c.IsDestroyed = true;
        _updatersDirty = true;
        if (wasEnabled)
        {
            Disable(c);
        }
        if (!c.Awoken)
        {
            return;
        }
        try
        {
            c.OnDestroy();
        }
        catch (Exception e) when (!_rethrow)
        {
            ReportException(e, $"{c.GetType().Name}.OnDestroy on '{c.sceneObject.name}'");
        }
    }

    private void RunStarts()
    {
        var count = _pendingStarts.Count;
        if (count == 0)
        {
            return;
        }
        var batch = TakeSnapshot(_pendingStarts);
        _pendingStarts.Clear();
        for (var i = 0; i < count; i++)
        {
            var c = batch[i];
            batch[i] = null!;
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }
            if (!c.EnableCalled)
            {
                // Disabled before its first frame: it starts when enabled again.
                continue;
            }
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e) when (!_rethrow)
            {
                ReportException(e, $"{c.GetType().Name}.Start on '{c.sceneObject.name}'");
            }
        }
    }

    private void RunPass(List<Component> list, bool late)
    {
        var count = list.Count;
        var batch = TakeSnapshot(list);
        for (var i = 0; i < count; i++)
        {
            var c = batch[i];
            batch[i] = null!;
            if (!c.Started || !c.EnableCalled || c.IsDestroyed)
            {
                continue;
            }
            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e) when (!_rethrow)
            {
                ReportException(e, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{c.sceneObject.name}'");
            }
        }
    }

    /// <summary>The end-of-frame sweep: destroyed parts leave the update lists and the objects that outlive them.</summary>
    private void ReleaseDestroyed()
    {
        if (_updatersDirty)
        {
            _updatersDirty = false;
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        }
        foreach (var obj in _withDestroyedParts)
        {
            obj.Components.RemoveAll(static c => c.IsDestroyed);
        }
        _withDestroyedParts.Clear();
    }

    private Component[] TakeSnapshot(List<Component> list)
    {
        if (_snapshot.Length < list.Count)
        {
            _snapshot = new Component[Math.Max(list.Count, _snapshot.Length * 2)];
        }
        list.CopyTo(_snapshot);
        return _snapshot;
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into, Func<SceneObject, bool>? onlyIf)
    {
        into.Add(obj);
        foreach (var child in obj.transform.Children)
        {
            if (onlyIf is null || onlyIf(child.sceneObject))
            {
                CollectSubtree(child.sceneObject, into, onlyIf);
            }
        }
    }
}
