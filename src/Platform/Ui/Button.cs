using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>An on-screen button: click handlers, and press and release for buttons that are held.</summary>
public sealed class Button : Component
{
    public bool interactable = true;

    /// <summary>Tint of the button's image while it is held down.</summary>
    public Color pressedTint = new(0.82f, 0.82f, 0.82f);

    public event Action? onClick;
    public event Action? onPointerDown;
    public event Action? onPointerUp;

    public bool isPressed { get; private set; }

    public void Press()
    {
        if (!interactable || isPressed)
        {
            return;
        }
        isPressed = true;
        onPointerDown?.Invoke();
    }

    public void Release()
    {
        if (!isPressed)
        {
            return;
        }
        isPressed = false;
        onPointerUp?.Invoke();
    }

    public void Click()
    {
        if (interactable)
        {
            onClick?.Invoke();
        }
    }

    protected internal override void OnDisable() => Release();
}
