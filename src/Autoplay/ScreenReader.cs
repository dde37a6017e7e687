using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using Platform.Ui;

namespace Autoplay;

/// <summary>
/// What a player sees of the game: the scenes shown, the pictures in the world and where they stand in
/// the view, the labels and buttons of the interface and whether one covers the screen. It reads the
/// engine's scene graph only; it never calls into the game.
/// </summary>
public sealed class ScreenReader(GameHost host)
{
    // A picture this opaque over the whole canvas hides everything behind it.
    private const float OpaqueAlpha = 0.95f;

    // Rain near the camera is rain on screen.
    private const float RainReach = 30f;

    // What is shown, gathered in one walk over the scenes each time the autoplayer looks.
    private readonly List<RtlTextLabel> _labels = [];
    private readonly List<Image> _images = [];
    private readonly List<Collider2D> _zones = [];
    private readonly List<Component> _parts = [];

    // The modal panel on the top-most canvas, and that canvas's draw order.
    private UiPanel? _modal;
    private int _modalOrder = int.MinValue;

    // The draw order of the top-most canvas an opaque full-screen picture is on; int.MinValue when none.
    private int _coverOrder = int.MinValue;

    // Objects by path, shown or not, found again only when a scene comes or goes.
    private readonly Dictionary<string, SceneObject?> _byPath = [];
    private readonly List<Scene> _scenesSeen = [];

    /// <summary>Seconds since the run began, also while the game is paused.</summary>
    public float Now => host.Time.unscaledTime;

    /// <summary>Looks again: what the last frame shows.</summary>
    public void Refresh()
    {
        if (ScenesChanged())
        {
            _byPath.Clear();
        }
        _labels.Clear();
        _images.Clear();
        _zones.Clear();
        _modal = null;
        _modalOrder = int.MinValue;
        _coverOrder = int.MinValue;
        // The interface is what is on the canvases; the world shows only its trigger areas to look for.
        var canvases = host.Drawing.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            Gather(canvases[i].sceneObject, canvases[i].sortingOrder);
        }
        var colliders = host.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is { isTrigger: true, isActiveAndEnabled: true } zone)
            {
                _zones.Add(zone);
            }
        }
    }

    /// <summary>The scene loaded last: the one on top.</summary>
    public string TopScene => host.Scenes.loadedScenes.Count > 0 ? host.Scenes.loadedScenes[^1].name : "";

    /// <summary>An object that is shown, by its path of names from a scene's root.</summary>
    public SceneObject? Shown(string path)
    {
        if (!_byPath.TryGetValue(path, out var obj) || obj is { IsDestroyed: true })
        {
            obj = FindShownOrNot(path);
            _byPath[path] = obj;
        }
        return obj is { activeInHierarchy: true, IsDestroyed: false } ? obj : null;
    }

    /// <summary>The text of a shown label, or "" when it is not shown.</summary>
    public string TextOf(string path)
    {
        var label = Shown(path)?.GetComponent<RtlTextLabel>();
        return label is { isActiveAndEnabled: true } ? label.text : "";
    }

    /// <summary>The camera the world is seen through, or null.</summary>
    public Camera? Camera => host.MainCamera;

    /// <summary>The name of the view the world is seen through: a view's camera is named after the object holding it.</summary>
    public string ViewName
    {
        get
        {
            var camera = Camera;
            if (camera is null)
            {
                return "";
            }
            var obj = camera.sceneObject;
            return obj.name == ScreenWords.ViewCamera && obj.transform.parent is { } parent ? parent.sceneObject.name : obj.name;
        }
    }

    /// <summary>The figure the player walks, when it is shown.</summary>
    public SceneObject? Player
    {
        get
        {
            var loaded = host.Scenes.loadedScenes;
            for (var n = 0; n < loaded.Count; n++)
            {
                for (var i = 0; i < loaded[n].rootCount; i++)
                {
                    var root = loaded[n].GetRoot(i);
                    if (root.activeInHierarchy && root.tag == ScreenWords.PlayerTag)
                    {
                        return root;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>A picture drawn in the world, by its art's id: the one nearest to x when several are shown.</summary>
    public SpriteRenderer? Picture(string artId, float nearX = 0f)
    {
        SpriteRenderer? best = null;
        var bestDistance = float.MaxValue;
        foreach (var drawn in host.Drawing.World)
        {
            if (drawn is SpriteRenderer { isActiveAndEnabled: true } sprite && sprite.art?.id == artId && sprite.color.a > 0f)
            {
                var distance = MathF.Abs(Centre(sprite).X - nearX);
                if (distance < bestDistance)
                {
                    best = sprite;
                    bestDistance = distance;
                }
            }
        }
        return best;
    }

    /// <summary>The middle of a picture as it is drawn, in the world.</summary>
    public static Vector3 Centre(SpriteRenderer sprite)
    {
        var middle = sprite.bounds.Center;
        return new Vector3(middle, sprite.transform.position.Z);
    }

    /// <summary>Where a world point is in the view: (0,0) lower left, (1,1) upper right.</summary>
    public Vector2 Viewport(Vector3 world)
    {
        var camera = Camera;
        if (camera is null)
        {
            return new Vector2(-1f, -1f);
        }
        var v = camera.WorldToViewportPoint(world);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Inside the view, at least the margin (a fraction of the view) from its edges.</summary>
    public bool InView(Vector3 world, float margin)
    {
        var v = Viewport(world);
        return v.X >= margin && v.X <= 1f - margin && v.Y >= margin && v.Y <= 1f - margin;
    }

    /// <summary>A label shown with exactly this text.</summary>
    public RtlTextLabel? LabelReading(string text)
    {
        foreach (var label in _labels)
        {
            if (label.isActiveAndEnabled && label.text == text && label.color.a > 0f && UiGroupAlpha.Of(label.sceneObject) > 0f)
            {
                return label;
            }
        }
        return null;
    }

    /// <summary>A label shown with one of these texts (the same words in each language), the first found.</summary>
    public RtlTextLabel? LabelReading(string[] texts)
    {
        foreach (var text in texts)
        {
            if (LabelReading(text) is { } label)
            {
                return label;
            }
        }
        return null;
    }

    /// <summary>A button a player can press that reads one of these texts, the first found.</summary>
    public Button? ButtonReading(string[] texts)
    {
        foreach (var text in texts)
        {
            if (ButtonReading(text) is { } button)
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>
    /// A button a player can press that reads this text: shown, enabled, and on top where it is drawn (a
    /// press at its middle reaches it, not a panel over it).
    /// </summary>
    public Button? ButtonReading(string text)
    {
        var label = LabelReading(text);
        var button = label?.sceneObject.GetComponentInParent<Button>();
        if (button is not { isActiveAndEnabled: true, interactable: true })
        {
            return null;
        }
        var rect = button.GetComponent<UiRect>();
        if (rect is null)
        {
            return null;
        }
        var hit = host.Ui.HitTest(rect.CanvasRect.Center);
        return hit == button.sceneObject ? button : null;
    }

    /// <summary>The middle of a control, on the 1920 x 1080 canvas (y up).</summary>
    public static Vector2 CanvasCentre(Component control) =>
        control.sceneObject.GetComponent<UiRect>()?.CanvasRect.Center ?? new Vector2(ViewGeometry.CanvasWidth / 2f, ViewGeometry.CanvasHeight / 2f);

    /// <summary>An opaque picture lies over the whole screen (a fade, a black card, the splash).</summary>
    public bool Covered => _coverOrder > int.MinValue;

    /// <summary>Drawn above what covers the screen: a layout whose canvas is on top of the cover's.</summary>
    public bool AboveCover(SceneObject obj) => OrderOf(obj) > _coverOrder;

    /// <summary>Pictures of the interface shown with this art, counted (the parcels the player carries, say).</summary>
    public int CountImages(string artId)
    {
        var count = 0;
        foreach (var image in _images)
        {
            if (image.isActiveAndEnabled && image.art?.id == artId && image.color.a > 0f)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>A panel shown that holds the keys and the pointer while it is open, or null.</summary>
    public UiPanel? ModalPanel => _modal;

    /// <summary>The trigger areas switched on in the world.</summary>
    public IReadOnlyList<Collider2D> TriggerZones => _zones;

    /// <summary>Rain falls in the view.</summary>
    public bool Raining
    {
        get
        {
            var camera = Camera;
            if (camera is null)
            {
                return false;
            }
            var at = camera.transform.position;
            foreach (var drawn in host.Drawing.World)
            {
                if (drawn is ParticleEffect { isActiveAndEnabled: true } rain &&
                    Vector2.Distance(new Vector2(rain.transform.position.X, rain.transform.position.Y), new Vector2(at.X, at.Y)) < RainReach)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Collects what is shown of a canvas's layout; order is the canvas's draw order.</summary>
    private void Gather(SceneObject obj, int order)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        _parts.Clear();
        obj.GetComponents(_parts);
        foreach (var part in _parts)
        {
            switch (part)
            {
                case RtlTextLabel { isActiveAndEnabled: true } label:
                    _labels.Add(label);
                    break;
                case Image { isActiveAndEnabled: true } image:
                    _images.Add(image);
                    if (order > _coverOrder && CoversTheScreen(image))
                    {
                        _coverOrder = order;
                    }
                    break;
                case UiPanel { isActiveAndEnabled: true, modal: true } panel when order >= _modalOrder:
                    _modal = panel;
                    _modalOrder = order;
                    break;
            }
        }
        for (var i = 0; i < obj.transform.childCount; i++)
        {
            var child = obj.transform.GetChild(i).sceneObject;
            // A canvas inside this one is gathered on its own, with its own order.
            if (child.GetComponent<Canvas>() is null)
            {
                Gather(child, order);
            }
        }
    }

    private static bool CoversTheScreen(Image image)
    {
        if (image.color.a * UiGroupAlpha.Of(image.sceneObject) < OpaqueAlpha)
        {
            return false;
        }
        var rect = image.GetComponent<UiRect>()?.CanvasRect;
        return rect is { } r && r.X <= 0f && r.Y <= 0f && r.XMax >= ViewGeometry.CanvasWidth && r.YMax >= ViewGeometry.CanvasHeight;
    }

    /// <summary>The draw order of the canvas an object is on.</summary>
    private static int OrderOf(SceneObject obj)
    {
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            var canvas = t.sceneObject.GetComponent<Canvas>();
            if (canvas is { isActiveAndEnabled: true })
            {
                return canvas.sortingOrder;
            }
        }
        return int.MinValue;
    }

    private bool ScenesChanged()
    {
        var loaded = host.Scenes.loadedScenes;
        var same = loaded.Count == _scenesSeen.Count;
        for (var i = 0; same && i < loaded.Count; i++)
        {
            same = loaded[i] == _scenesSeen[i];
        }
        if (!same)
        {
            _scenesSeen.Clear();
            _scenesSeen.AddRange(loaded);
        }
        return !same;
    }

    private SceneObject? FindShownOrNot(string path)
    {
        var names = path.Split('/');
        foreach (var scene in host.Scenes.loadedScenes)
        {
            for (var i = 0; i < scene.rootCount; i++)
            {
                var obj = scene.GetRoot(i);
                if (obj.name != names[0])
                {
                    continue;
                }
                for (var n = 1; obj is not null && n < names.Length; n++)
                {
                    obj = obj.transform.FindChild(names[n])?.sceneObject;
                }
                if (obj is not null)
                {
                    return obj;
                }
            }
        }
        return null;
    }

    /// <summary>A number as the game shows it: Persian, Arabic or Latin digits, with or without separators; -1 when there is none.</summary>
    public static int NumberIn(string text)
    {
        var value = -1;
        foreach (var c in text)
        {
            var digit = c switch
            {
                >= '0' and <= '9' => c - '0',
                >= '۰' and <= '۹' => c - '۰',
                >= '٠' and <= '٩' => c - '٠',
                _ => -1,
            };
            if (digit >= 0)
            {
                value = Math.Max(value, 0) * 10 + digit;
            }
        }
        return value;
    }
}
