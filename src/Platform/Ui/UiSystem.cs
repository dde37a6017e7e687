using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Routes the primary pointer to the top-most on-screen control under it, and the keyboard to the
/// focused control: Tab and Shift+Tab go through the controls, the arrows move to the
/// nearest control that way (and move a focused slider), Enter presses the focused button and Escape
/// presses the top panel's close button. Inside a panel the focus stays among the panel's controls.
/// Tab goes in reading order along a row (right to left, or left to right while the game reads that way)
/// and then down. The focus is shown once the keyboard
/// moves it (Tab, an arrow inside a panel, a panel opened from the keyboard); a press of the pointer hides it and puts it back on the top
/// panel's first control (off any control outside panels), so Enter does what it does there, and then the
/// first Tab or arrow only shows it again.
/// </summary>
public sealed class UiSystem
{
    // A candidate must lie at least this far (canvas units) the arrow's way to be "that way".
    private const float AheadMargin = 1f;

    // Sideways distance weighs more than distance ahead, so the arrows keep to rows and columns.
    private const float SidewaysWeight = 2f;

    // Higher first: the rows of a page, each row then put in reading order.
    private static readonly Comparison<SceneObject> TopFirst = static (a, b) =>
    {
        var pa = CentreOf(a);
        var pb = CentreOf(b);
        return pa.Y != pb.Y ? pb.Y.CompareTo(pa.Y) : pb.X.CompareTo(pa.X);
    };

    private readonly GameHost _host;
    private readonly List<UiPanel> _panels = [];
    private readonly List<SceneObject> _candidates = [];
    private Button? _pressed;
    private Slider? _dragged;
    private SceneObject? _focused;

    // The keyboard acted since the pointer was last pressed.
    private bool _keyboardLast;

    internal UiSystem(GameHost host)
    {
        _host = host;
    }

    /// <summary>The control the keyboard acts on, or null.</summary>
    public SceneObject? Focused => _focused.Exists() ? _focused : null;

    /// <summary>Rows are read left to right (an English page); right to left otherwise.</summary>
    public bool ReadsLeftToRight { get; set; }

    /// <summary>The focus is to be drawn: the keyboard was used since the pointer was last pressed.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The most recently opened panel still shown, or null.</summary>
    private UiPanel? TopPanel => _panels.Count > 0 ? _panels[^1] : null;

    /// <summary>The top-most control (button, slider or image that takes presses) at a canvas point.</summary>
    public SceneObject? HitTest(Vector2 canvasPoint)
    {
        SceneObject? best = null;
        var bestOrder = int.MinValue;
        foreach (var canvas in _host.Drawing.Canvases)
        {
            if (canvas.sortingOrder < bestOrder)
            {
                continue;
            }
            var hit = HitIn(canvas.sceneObject, canvasPoint);
            if (hit is not null)
            {
                best = hit;
                bestOrder = canvas.sortingOrder;
            }
        }
        return best;
    }

    internal void Open(UiPanel panel)
    {
        // Opened from the keyboard (Escape's pause, Enter on a button), the focus moves into it for all to see.
        if (_keyboardLast)
        {
            FocusVisible = true;
        }
        _panels.Remove(panel);
        panel.ReturnFocus = _focused;
        _panels.Add(panel);
        // Chosen in the next dispatch, when the panel's controls are all awake.
        _focused = null;
    }

    internal void Close(UiPanel panel)
    {
        if (!_panels.Remove(panel))
        {
            return;
        }
        if (_focused is null || !_focused.Exists() || IsInside(_focused, panel.sceneObject))
        {
            _focused = panel.ReturnFocus;
        }
        panel.ReturnFocus = null;
    }

    internal void Dispatch()
    {
        DispatchPointer();
        DispatchKeys();
    }

    private void DispatchPointer()
    {
        var input = _host.Input;
        if (_pressed is not null && !_pressed.isActiveAndEnabled)
        {
            _pressed.Release();
            _pressed = null;
        }
        if (input.PointerWentDown)
        {
            FocusVisible = false;
            _keyboardLast = false;
            // The pointer does not leave the keyboard's focus on what it pressed.
            var top = TopPanel;
            _focused = top is null ? null : DefaultIn(top);
            var hit = HitTest(input.PointerCanvas);
            if (hit is not null)
            {
                input.PointerOverUi = true;
                var button = hit.GetComponent<Button>();
                if (button is not null && button.isActiveAndEnabled && button.interactable)
                {
                    _pressed = button;
                    button.Press();
                }
                var slider = hit.GetComponent<Slider>();
                if (slider is not null && slider.isActiveAndEnabled)
                {
                    _dragged = slider;
                }
            }
        }
        if (_dragged is not null && input.PointerHeld)
        {
            _dragged.DragTo(input.PointerCanvas.X);
        }
        if (input.PointerWentUp || !input.PointerHeld)
        {
            _dragged = null;
            if (_pressed is not null)
            {
                var button = _pressed;
                _pressed = null;
                button.Release();
                var rect = button.GetComponent<UiRect>();
                if (button.isActiveAndEnabled && rect is not null && rect.CanvasRect.Contains(input.PointerCanvas))
                {
                    button.Click();
                }
            }
        }
    }

    private void DispatchKeys()
    {
        var input = _host.Input;
        var top = TopPanel;
        if (!InScope(_focused, top))
        {
            _focused = top is null ? null : DefaultIn(top);
        }
        var shown = FocusVisible;
        _keyboardLast |= input.AnyKeyWentDown;
        // Outside panels the arrows belong to the game (walking) and do not show the focus.
        var moving = input.KeyWentDown(Key.Tab) || (top is not null && (input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.Right) ||
            input.KeyWentDown(Key.Up) || input.KeyWentDown(Key.Down)));
        if (input.KeyWentDown(Key.Escape) && top?.closeButton is { } close && close.isActiveAndEnabled && close.interactable)
        {
            input.Consume(Key.Escape);
            close.Click();
        }
        else if (input.KeyWentDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            if (shown || _focused is null)
            {
                _focused = Step(top, backwards: input.KeyHeld(Key.Shift));
            }
        }
        else if (input.KeyWentDown(Key.Enter) && _focused is not null && (shown || top is not null))
        {
            // A panel's focus is always one of its own controls (its first at first), so Enter presses
            // it at once; outside panels it waits until the keyboard has shown where the focus is.
            input.Consume(Key.Enter);
            _focused.GetComponent<Button>()?.Click();
        }
        else if (top is not null)
        {
            DispatchArrows(input, shown);
        }
        if (moving)
        {
            FocusVisible = true;
        }
        if (top is { modal: true })
        {
            input.ConsumeAllKeys(top.keepKeys);
        }
    }

    private void DispatchArrows(InputState input, bool shown)
    {
        var direction = Vector2.Zero;
        Key key;
        if (input.KeyWentDown(Key.Left))
        {
            (key, direction) = (Key.Left, -Vector2.UnitX);
        }
        else if (input.KeyWentDown(Key.Right))
        {
            (key, direction) = (Key.Right, Vector2.UnitX);
        }
        else if (input.KeyWentDown(Key.Up))
        {
            (key, direction) = (Key.Up, Vector2.UnitY);
        }
        else if (input.KeyWentDown(Key.Down))
        {
            (key, direction) = (Key.Down, -Vector2.UnitY);
        }
        else
        {
            return;
        }
        input.Consume(key);
        if (!shown || _focused is null)
        {
            // The first key only shows where the focus is.
            return;
        }
        var slider = _focused.GetComponent<Slider>();
        if (slider is not null && direction.Y == 0f)
        {
            slider.value += direction.X * slider.keyStep * (slider.maxValue - slider.minValue);
            return;
        }
        _focused = Nearest(TopPanel, direction) ?? _focused;
    }

    /// <summary>The next (or previous) control in order, going round; the first (or last) without a focus.</summary>
    private SceneObject? Step(UiPanel? scope, bool backwards)
    {
        Collect(scope);
        var count = _candidates.Count;
        if (count == 0)
        {
            return null;
        }
        var at = _focused is null ? -1 : _candidates.IndexOf(_focused);
        var next = at < 0 ? (backwards ? count - 1 : 0) : (at + (backwards ? count - 1 : 1)) % count;
        var result = _candidates[next];
        _candidates.Clear();
        return result;
    }

    /// <summary>The control nearest the focused one in a direction, keeping to its row or column.</summary>
    private SceneObject? Nearest(UiPanel? scope, Vector2 direction)
    {
        var from = CentreOf(_focused!);
        Collect(scope);
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            if (candidate == _focused)
            {
                continue;
            }
            var offset = CentreOf(candidate) - from;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead < AheadMargin)
            {
                continue;
            }
            var score = ahead + SidewaysWeight * MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (score < bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        _candidates.Clear();
        return best;
    }

    private SceneObject? DefaultIn(UiPanel panel)
    {
        if (panel.firstSelected.Exists() && InScope(panel.firstSelected, panel))
        {
            return panel.firstSelected;
        }
        Collect(panel);
        var first = _candidates.Count > 0 ? _candidates[0] : null;
        _candidates.Clear();
        return first;
    }

    /// <summary>The focusable controls of the panel, or of every canvas outside panels, in reading order.</summary>
    private void Collect(UiPanel? scope)
    {
        _candidates.Clear();
        if (scope is not null)
        {
            CollectIn(scope.sceneObject);
        }
        else
        {
            foreach (var canvas in _host.Drawing.Canvases)
            {
                CollectIn(canvas.sceneObject);
            }
        }
        SortInReadingOrder(_candidates);
    }

    /// <summary>
    /// Along a row the way the page reads, rows from the top down: a control whose middle lies within half the
    /// height of a row's first control from its middle is on that row.
    /// </summary>
    private void SortInReadingOrder(List<SceneObject> controls)
    {
        // Going left to right is going right to left with the places across turned over.
        var across = ReadsLeftToRight ? -1f : 1f;
        controls.Sort(TopFirst);
        var rowStart = 0;
        for (var i = 1; i <= controls.Count; i++)
        {
            if (i < controls.Count)
            {
                var first = controls[rowStart].GetComponent<UiRect>()!.CanvasRect;
                if (MathF.Abs(CentreOf(controls[i]).Y - first.Center.Y) <= first.Height / 2f)
                {
                    continue;
                }
            }
            // Insertion sort of the row, where reading starts first: a row is a few controls.
            for (var j = rowStart + 1; j < i; j++)
            {
                var control = controls[j];
                var x = across * CentreOf(control).X;
                var k = j - 1;
                while (k >= rowStart && across * CentreOf(controls[k]).X < x)
                {
                    controls[k + 1] = controls[k];
                    k--;
                }
                controls[k + 1] = control;
            }
            rowStart = i;
        }
    }

    private void CollectIn(SceneObject obj)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        if (IsFocusable(obj))
        {
            _candidates.Add(obj);
        }
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            CollectIn(t.GetChild(i).sceneObject);
        }
    }

    private static bool InScope(SceneObject? obj, UiPanel? scope) =>
        obj.Exists() && obj.activeInHierarchy && IsFocusable(obj) && (scope is null || IsInside(obj, scope.sceneObject));

    private static bool IsFocusable(SceneObject obj)
    {
        if (obj.GetComponent<UiRect>() is null)
        {
            return false;
        }
        var button = obj.GetComponent<Button>();
        if (button is not null && button.isActiveAndEnabled)
        {
            return button.interactable && button.focusable;
        }
        var slider = obj.GetComponent<Slider>();
        return slider is not null && slider.isActiveAndEnabled;
    }

    private static bool IsInside(SceneObject obj, SceneObject root)
    {
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            if (t.sceneObject == root)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 CentreOf(SceneObject obj) => obj.GetComponent<UiRect>()!.CanvasRect.Center;

    private static SceneObject? HitIn(SceneObject obj, Vector2 point)
    {
        if (!obj.activeInHierarchy)
        {
            return null;
        }
        SceneObject? hit = null;
        if (IsTarget(obj))
        {
            var rect = obj.GetComponent<UiRect>();
            if (rect is not null && rect.CanvasRect.Contains(point))
            {
                hit = obj;
            }
        }
        // Later children draw on top of earlier ones and of their parent.
        foreach (var child in obj.transform.Children)
        {
            hit = HitIn(child.sceneObject, point) ?? hit;
        }
        return hit;
    }

    private static bool IsTarget(SceneObject obj)
    {
        var button = obj.GetComponent<Button>();
        if (button is not null && button.enabled)
        {
            return true;
        }
        var slider = obj.GetComponent<Slider>();
        if (slider is not null && slider.enabled)
        {
            return true;
        }
        var image = obj.GetComponent<Image>();
        return image is not null && image.enabled && image.raycastTarget;
    }
}
