using Game.Languages;
using Platform.Audio;
using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Gifts;

/// <summary>
/// The phone: a keypad of twelve keys, the screen line with what has been typed, and the dial key
/// that sends a code beginning with "*" to the gifts window. The keyboard types on it as well.
/// </summary>
public sealed class Phone : Component
{
    public const int ScreenCapacity = 20;

    public SceneObject? rootObject;
    public TextLabel? screenText;
    public AudioSource? dialButtonSoundEffect;
    public GiftsWindow? giftsWindow;
    public Button? backSpaceButton;
    public Button? resetButton;
    public Button? dialButton;
    public Button? closeButton;

    /// <summary>The line under the screen: how to dial, or why a dial did nothing.</summary>
    public RtlTextLabel? hintText;
    /// <summary>The hint's English: its label's id.</summary>
    public const string HintId = "Menu/Gifts/Phone/Panel/Body/Screen/Hint";

    public static readonly UiText EmptyCodeMessage = new("phone.emptyCode", "کد را وارد کنید");
    public Color warningColor = new(1f, 0.72f, 0.45f, 1f);

    private Action? _backSpace;
    private Action? _reset;
    private Action? _dial;
    private Action? _close;
    private string _hint = "";
    private Color _hintColor = Color.White;

    /// <summary>A number dialled that is no gift code. Nothing in the game listens.</summary>
    public event Action<string>? OnDial;

    public bool IsOpen => rootObject.Exists() && rootObject.activeSelf;

    private string Screen => screenText.Exists() ? screenText.text : "";

    public void KeypadButton_Click(string character)
    {
        if (!screenText.Exists())
        {
            return;
        }
        if (screenText.text.Length >= ScreenCapacity)
        {
            Host.Log.Info("screen is full");
            return;
        }
        screenText.text += character;
        ShowHint();
        PlayKeySound(character);
    }

    public void BackSpaceButton_Click()
    {
        if (Screen.Length == 0)
        {
            return;
        }
        screenText!.text = Screen[..^1];
        PlayKeySound();
    }

    public void ResetButton_Click()
    {
        SetScreen("");
        PlayKeySound();
    }

    public void DialButton_Click()
    {
        var number = Screen;
        if (number.Length == 0)
        {
            // Nothing to send: said where the eye already is, under the empty screen.
            if (hintText.Exists())
            {
                hintText.text = EmptyCodeMessage.Shown(Host);
                hintText.color = warningColor;
            }
            PlayKeySound();
            return;
        }
        if (number.StartsWith('*'))
        {
            if (giftsWindow.Exists())
            {
                giftsWindow.Activate(number);
            }
        }
        else
        {
            OnDial?.Invoke(number);
        }
    }

    public void CloseButton_Click() => Deactivate();

    public void Activate()
    {
        if (giftsWindow.Exists())
        {
            giftsWindow.Deactivate();
        }
        SetScreen("");
        ShowHint();
        if (rootObject.Exists())
        {
            rootObject.SetActive(true);
        }
    }

    public void Deactivate()
    {
        if (rootObject.Exists())
        {
            rootObject.SetActive(false);
        }
    }

    /// <summary>The key's pitch for a digit rises with it; "*" and "#" have the lowest. It stays for later presses.</summary>
    public static float KeyPitch(string character) =>
        character.Length == 1 && char.IsAsciiDigit(character[0]) ? 0.85f + 0.015f * (character[0] - '0') : 0.85f;

    protected override void Awake()
    {
        if (hintText.Exists())
        {
            // The Persian, whichever language the label shows by now.
            _hint = hintText.GetComponent<TranslatedLabel>()?.Persian ?? hintText.text;
            _hintColor = hintText.color;
        }
        _backSpace = BackSpaceButton_Click;
        _reset = ResetButton_Click;
        _dial = DialButton_Click;
        _close = CloseButton_Click;
    }

    protected override void Start() => SetScreen("");

    protected override void OnEnable()
    {
        Listen(backSpaceButton, _backSpace, true);
        Listen(resetButton, _reset, true);
        Listen(dialButton, _dial, true);
        Listen(closeButton, _close, true);
    }

    protected override void OnDisable()
    {
        Listen(backSpaceButton, _backSpace, false);
        Listen(resetButton, _reset, false);
        Listen(dialButton, _dial, false);
        Listen(closeButton, _close, false);
    }

    /// <summary>
    /// Digits, "*" and "#" type and Backspace takes one back; Enter and Escape are the panel's (the
    /// focused key, the dial key at first, and the close key). With the gifts window open, nothing types.
    /// </summary>
    protected override void Update()
    {
        if (!IsOpen || (giftsWindow.Exists() && giftsWindow.IsOpen))
        {
            return;
        }
        var input = Host.Input;
        for (var i = 0; i < input.TypedCount; i++)
        {
            var typed = input.TypedCharacter(i);
            if (char.IsAsciiDigit(typed) || typed is '*' or '#')
            {
                KeypadButton_Click(typed.ToString());
            }
        }
        if (input.KeyWentDown(Key.Backspace))
        {
            BackSpaceButton_Click();
        }
    }

    private void PlayKeySound(string character)
    {
        if (dialButtonSoundEffect.Exists())
        {
            dialButtonSoundEffect.pitch = KeyPitch(character);
        }
        PlayKeySound();
    }

    private void PlayKeySound()
    {
        if (dialButtonSoundEffect.Exists())
        {
            dialButtonSoundEffect.Play();
        }
    }

    /// <summary>The authored hint again, once the player has done something about the warning.</summary>
    private void ShowHint()
    {
        var hint = GameLanguage.Text(Host, HintId, _hint);
        if (hintText.Exists() && hintText.text != hint)
        {
            hintText.text = hint;
            hintText.color = _hintColor;
        }
    }

    private void SetScreen(string text)
    {
        if (screenText.Exists())
        {
            screenText.text = text;
        }
    }

    private static void Listen(Button? button, Action? handler, bool on)
    {
        if (!button.Exists())
        {
            return;
        }
        if (on)
        {
            button.onClick += handler;
        }
        else
        {
            button.onClick -= handler;
        }
    }
}
