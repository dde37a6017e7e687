/*
 * Hands each click of its button to Phone.KeypadButton_Click, which applies the screen limit and
 * plays the sound.
 */
using Platform.Scenes;
using Platform.Ui;

namespace Game.Gifts;

/// <summary>One key of the phone's keypad: its button types its own character.</summary>
public sealed class PhoneKey : Component
{
    public Phone? phone;
    public Button? button;
    public string character = "";

    private Action? _click;

    /// <summary>
    /// Made before OnEnable needs it, and kept so that OnDisable removes the same delegate that was
    /// added.
    /// </summary>
    protected override void Awake() => _click = Click;

    protected override void OnEnable()
    {
        if (button.Exists())
        {
            button.onClick += _click;
        }
    }

    protected override void OnDisable()
    {
        if (button.Exists())
        {
            button.onClick -= _click;
        }
    }

    private void Click()
    {
        if (phone.Exists())
        {
            phone.KeypadButton_Click(character);
        }
    }
}
