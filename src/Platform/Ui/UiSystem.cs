using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Routes the primary pointer to the top-most on-screen control under it.</summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private Button? _pressed;
    private Slider? _dragged;

    internal UiSystem(GameHost host)
    {
        _host = host;
    }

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

    internal void Dispatch()
    {
        var input = _host.Input;
        if (_pressed is not null && !_pressed.isActiveAndEnabled)
        {
            _pressed.Release();
            _pressed = null;
        }
        if (input.PointerWentDown)
        {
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
