using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A horizontal slider; a press anywhere on its rectangle moves the value there and dragging follows the
/// pointer. The left and right arrows move a focused slider by <see cref="keyStep"/>.
/// </summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;

    /// <summary>One arrow key's move, as a fraction of the range.</summary>
    public float keyStep = 0.1f;
    public Color trackColor = new(0.2f, 0.2f, 0.25f, 0.9f);
    public Color fillColor = new(0.18f, 0.7f, 0.68f);
    public Color handleColor = Color.White;

    private float _value;

    public event Action<float>? onValueChanged;

    public float value
    {
        get => _value;
        set
        {
            var clamped = Math.Clamp(value, minValue, maxValue);
            if (clamped == _value)
            {
                return;
            }
            _value = clamped;
            onValueChanged?.Invoke(_value);
        }
    }

    public float normalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float newValue) => _value = Math.Clamp(newValue, minValue, maxValue);

    /// <summary>Moves the value to the pointer's x within the slider's rectangle.</summary>
    public void DragTo(float canvasX)
    {
        var rect = GetComponent<UiRect>()?.CanvasRect ?? default;
        if (rect.Width <= 0)
        {
            return;
        }
        var t = Math.Clamp((canvasX - rect.X) / rect.Width, 0f, 1f);
        value = minValue + t * (maxValue - minValue);
    }
}
