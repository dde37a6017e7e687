using Platform.Content;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// An on-screen button: click handlers (added in code, or written in the scene as <see cref="onClickCalls"/>),
/// and press and release for buttons that are held.
/// </summary>
public sealed class Button : Component, IContentValidator
{
    public bool interactable = true;

    /// <summary>Reachable by the keyboard's focus; off for buttons that work only while held (the walk buttons).</summary>
    public bool focusable = true;

    /// <summary>Tint of the button's image while it is held down.</summary>
    public Color pressedTint = new(0.82f, 0.82f, 0.82f);

    /// <summary>Tint of the button's image while it is not interactable: greyed and faded.</summary>
    public Color disabledTint = new(0.8f, 0.8f, 0.8f, 0.6f);

    /// <summary>Methods of the scene's components that a click calls, in order.</summary>
    public List<ButtonCall> onClickCalls = [];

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

    public void Validate(ContentErrorSink errors)
    {
        for (var i = 0; i < onClickCalls.Count; i++)
        {
            if (onClickCalls[i].Bind(out var problem) is null)
            {
                errors.Error($"onClickCalls[{i}]", problem);
            }
        }
    }

    protected internal override void Awake()
    {
        foreach (var call in onClickCalls)
        {
            var handler = call.Bind(out var problem);
            if (handler is null)
            {
                Host.Log.Error($"Button '{sceneObject.name}': {problem}");
                continue;
            }
            onClick += handler;
        }
    }

    protected internal override void OnDisable() => Release();
}
