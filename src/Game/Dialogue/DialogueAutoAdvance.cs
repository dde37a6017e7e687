using Game.Languages;
using Game.Saves;
using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// Lines that go on by themselves: with auto on (the panel's button, or A while a dialogue is open) a
/// typed line goes on once its voice has ended and a reading time that grows with its length has passed;
/// holding Ctrl runs through lines this player has seen before and stops at the first new one. Both tap
/// the runner as the player would, so a command's hold on the line, a tap and the pause all still count.
/// </summary>
public sealed class DialogueAutoAdvance : Component
{
    public NewDialogueManager? runner;

    /// <summary>Reading time after the voice: this, and so much more for each letter of the line.</summary>
    public float readSeconds = 1f;
    public float readSecondsPerLetter = 0.05f;

    /// <summary>Between two taps while Ctrl is held: the first shows the whole line, the second goes on.</summary>
    public float fastForwardSeconds = 0.06f;

    /// <summary>The panel's auto button: drawn in the first colour while auto is on.</summary>
    public Image? autoButton;
    public Color onColor = Color.White;
    public Color offColor = Color.White;

    private SeenLines? _seen;
    private Action? _onLineShown;
    private Action? _onFinished;
    private bool _lineSeenBefore;
    private float _waited;

    public bool IsOn { get; private set; }

    /// <summary>Ctrl is held on a line already seen: the line is being run through.</summary>
    public bool FastForwarding => _lineSeenBefore && Host.Input.KeyHeld(Key.Control);

    public void ToggleAuto()
    {
        IsOn = !IsOn;
        _waited = 0f;
        Host.Preferences.Set(SaveKeys.DialogueAuto, IsOn ? 1 : 0);
        Host.Preferences.Save();
        ShowState();
    }

    protected override void Awake()
    {
        _seen = new SeenLines(Host.DataFolder, Host.Log);
        _onLineShown = LineShown;
        _onFinished = DialogueFinished;
        IsOn = Host.Preferences.Get(SaveKeys.DialogueAuto) == 1;
        if (runner.Exists())
        {
            runner.OnLineShown += _onLineShown;
            runner.OnDialogueFinished += _onFinished;
        }
    }

    protected override void Start() => ShowState();

    protected override void Update()
    {
        if (!runner.Exists() || runner.currentDialogue is null)
        {
            _waited = 0f;
            return;
        }
        // A also walks left, but no one walks while a dialogue is open; a pad's right shoulder does the same.
        if (Host.Input.KeyWentDown(Key.A) || Host.Input.KeyWentDown(Key.PadRightShoulder))
        {
            ToggleAuto();
        }
        var delta = Host.Time.deltaTime;
        if (FastForwarding)
        {
            _waited += delta;
            if (_waited >= fastForwardSeconds)
            {
                _waited = 0f;
                runner.Tap();
            }
            return;
        }
        var voice = runner.voiceSource;
        var waiting = !runner.isTyping && !runner.IsBlocked && !runner.ignoreInput && !(voice.Exists() && voice.isPlaying);
        if (!IsOn || !waiting || delta <= 0f)
        {
            _waited = 0f;
            return;
        }
        _waited += delta;
        var line = runner.currentDialogue.lines[runner.index];
        if (_waited >= readSeconds + readSecondsPerLetter * GameLanguage.Line(Host, line).Length)
        {
            _waited = 0f;
            runner.Tap();
        }
    }

    protected override void OnDestroy()
    {
        _seen?.Save();
        if (runner.Exists())
        {
            runner.OnLineShown -= _onLineShown;
            runner.OnDialogueFinished -= _onFinished;
        }
    }

    private void LineShown()
    {
        var dialogue = runner!.currentDialogue!;
        _lineSeenBefore = _seen!.WasSeen(dialogue, runner.index);
        _seen.MarkSeen(dialogue, runner.index);
        _waited = 0f;
    }

    private void DialogueFinished()
    {
        _lineSeenBefore = false;
        _seen?.Save();
    }

    private void ShowState()
    {
        if (autoButton.Exists())
        {
            autoButton.color = IsOn ? onColor : offColor;
        }
    }
}
