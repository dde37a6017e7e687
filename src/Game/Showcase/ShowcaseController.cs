/*
 * Listens to the button and the slider only while enabled: OnEnable adds the handlers and
 * OnDisable removes the same ones, so switching it off and on does not make one click count twice.
 * Clicks add up in _clicks and rewrite the status label, while slider changes reach the value
 * label as a rounded percentage. Start sends the slider's first value down the same path, so the
 * label is right before anyone moves it.
 */
using System.Globalization;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Showcase;

/// <summary>
/// Makes the showcase's controls answer: a click on the button rewrites the status line and flips
/// its colour, the slider's value is shown as a percentage in Persian digits.
/// </summary>
public sealed class ShowcaseController : Component
{
    public Button? button;
    public Slider? slider;
    public RtlTextLabel? statusLabel;
    public RtlTextLabel? valueLabel;
    public Color clickedColor = new(0.75f, 0.25f, 0.15f);

    private Color _idleColor;
    private int _clicks;
    /// <summary>
    /// No percentage the slider shows is -1, so the first value is written even when it is 0.
    /// </summary>
    private int _shownPercent = -1;

    protected override void Awake()
    {
        if (statusLabel.Exists())
        {
            // Read before any click can recolour the label, as OnClick returns to it.
            _idleColor = statusLabel.color;
        }
    }

    protected override void OnEnable()
    {
        if (button.Exists())
        {
            button.onClick += OnClick;
        }
        if (slider.Exists())
        {
            slider.onValueChanged += OnValueChanged;
        }
    }

    protected override void OnDisable()
    {
        if (button.Exists())
        {
            button.onClick -= OnClick;
        }
        if (slider.Exists())
        {
            slider.onValueChanged -= OnValueChanged;
        }
    }

    protected override void Start()
    {
        if (slider.Exists())
        {
            OnValueChanged(slider.value);
        }
    }

    /// <summary>A number in Persian digits.</summary>
    public static string PersianNumber(int value)
    {
        var latin = value.ToString(CultureInfo.InvariantCulture);
        return string.Create(latin.Length, latin, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                // The Persian digits follow U+06F0 in order, so '7' becomes U+06F7; a minus sign
                // passes unchanged.
                span[i] = text[i] is >= '0' and <= '9' ? (char)('\u06F0' + (text[i] - '0')) : text[i];
            }
        });
    }

    private void OnClick()
    {
        _clicks++;
        if (!statusLabel.Exists())
        {
            return;
        }
        statusLabel.text = $"دکمه {PersianNumber(_clicks)} بار زده شد";
        // Odd clicks take clickedColor, even ones the idle colour.
        statusLabel.color = _clicks % 2 == 1 ? clickedColor : _idleColor;
    }

    private void OnValueChanged(float _)
    {
        if (!valueLabel.Exists() || !slider.Exists())
        {
            return;
        }
        // The label changes only when the shown number does.
        var percent = (int)MathF.Round(slider.normalizedValue * 100f);
        if (percent == _shownPercent)
        {
            return;
        }
        _shownPercent = percent;
        valueLabel.text = $"{PersianNumber(percent)}٪";
    }
}
