using Game.Dialogue.Commands;
using Game.Delivery;
using Game.Player;
using Game.Story;
using Platform.Audio;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// Plays a dialogue in the panel: shows each line (its typing, portrait, voice and background sounds are
/// <see cref="DialoguePresentation"/>'s), waits for taps to skip or go on, and runs the lines' commands.
/// While it runs the player stands still and the camera is in dialogue mode.
/// </summary>
public sealed class NewDialogueManager : Component
{
    private const float FirstLineDelay = 0.3f;
    private const float StartInputBlock = 0.5f;
    private const float ClosingDelay = 0.3f;

    public static NewDialogueManager? Instance { get; private set; }

    public bool isReturningFromBG;
    public bool IsDialogueActive;
    public bool ignoreInput;
    public bool IsBlocked;
    public SceneObject? panel;
    public Animator? panelAnimation;
    public RtlTextLabel? dialogueText;
    public Image? blackImage;
    public SceneObject? gameplayUIRoot;
    public Image? leftPortrait;
    public Image? rightPortrait;
    public DialoguePortraitDatabase? portraitDB;

    /// <summary>The speakers' voices: a line without a clip of its own is spoken in its speaker's.</summary>
    public DialogueSpeakerNames? speakers;
    public float typeSpeed = 0.02f;
    public AudioSource? voiceSource;
    public AudioSource? phoneRingSource;
    public AudioSource? bubbleSource;
    public NewCameraFollow? cameraController;
    public NewPlayerMovement? player;
    public NewDialogueData? currentDialogue;
    public List<AudioSource> activeAmbientSources = [];
    public int index;
    public Routine? typingRoutine;
    public bool isTyping;

    public event Action? OnDialogueFinished;

    /// <summary>A line was shown: the one at <see cref="index"/> of <see cref="currentDialogue"/> (its history, whether it was seen before).</summary>
    public event Action? OnLineShown;

    // Restarting within the first line's delay must show line 0 once, not once per start.
    private Routine? _startLineRoutine;
    private DialoguePanel? _view;
    private DialoguePresentation? _presentation;

    public void StartDialogue(NewDialogueData? dialogue)
    {
        if (dialogue is null)
        {
            return;
        }
        IsDialogueActive = true;
        HideInteractionPoint();
        if (DeliveryPointManager.Instance.Exists())
        {
            DeliveryPointManager.Instance.HideForDialogue();
        }
        currentDialogue = dialogue;
        index = 0;
        StartRoutine(BlockInputForHospital());
        if (panel.Exists())
        {
            panel.SetActive(true);
        }
        View?.Open();
        FrameSpeakersOverPanel();
        SetPanelShown(true);
        if (player.Exists())
        {
            player.canMove = false;
        }
        _startLineRoutine?.Stop();
        _startLineRoutine = StartRoutine(DelayStartLine());
    }

    public void EndDialogue()
    {
        Host.Log.Info("End Dialogue !!!");
        if (DeliveryPointManager.Instance.Exists())
        {
            DeliveryPointManager.Instance.RestoreAfterDialogue();
        }
        StopLines();
        Presentation.HidePortraits();
        LeaveDialogueCamera();
        IsDialogueActive = false;
        OnDialogueFinished?.Invoke();
        StartRoutine(FinishDialogueVisuals());
    }

    /// <summary>Closes without telling anyone: the panel stays up and the player stays held.</summary>
    public void ForceCloseDialogue()
    {
        StopLines();
        LeaveDialogueCamera();
        IsDialogueActive = false;
    }

    public void GoNext()
    {
        // Command routines finishing after their dialogue was closed have nothing to advance.
        if (currentDialogue is null)
        {
            return;
        }
        index++;
        if (index < currentDialogue.lines.Count)
        {
            ShowLine();
        }
        else
        {
            EndDialogue();
        }
    }

    /// <summary>A tap on the current line: finish its typing, or run its command and go on.</summary>
    public void NextLine()
    {
        if (IsBlocked || currentDialogue is null)
        {
            return;
        }
        var line = currentDialogue.lines[index];
        if (isTyping)
        {
            SkipTyping();
            return;
        }
        if (string.IsNullOrEmpty(line.eventKey))
        {
            GoNext();
            return;
        }
        DispatchLineCommand(line.eventKey);
    }

    public void ShowLine()
    {
        if (currentDialogue is null)
        {
            return;
        }
        var line = currentDialogue.lines[index];
        Presentation.PlaySounds(line);
        Act(line);
        View?.ShowLine(line);
        // The text size may have changed in the pause since the last line.
        FrameSpeakersOverPanel();
        OnLineShown?.Invoke();
        StartRoutine(Presentation.ShowPortrait(line));
        typingRoutine?.Stop();
        var voice = Presentation.VoiceOf(line);
        typingRoutine = StartRoutine(Presentation.Type(line, voice));
        Presentation.PlayVoice(voice);
    }

    public void SkipTyping()
    {
        typingRoutine?.Stop();
        if (currentDialogue is not null)
        {
            Presentation.ShowWhole(currentDialogue.lines[index]);
        }
        isTyping = false;
    }

    public void StopAllAmbientSounds() => Presentation.StopAmbientSounds();

    /// <summary>The emotion's picture, which may be missing: there is no fall-back to the idle face.</summary>
    public Art? GetEmotionSprite(DialogueCharacterPortrait portrait, NewDialogueEmotion emotion) => DialoguePresentation.EmotionPicture(portrait, emotion, Host.Drawing.World);

    public void EnterCutsceneUI()
    {
        if (gameplayUIRoot.Exists())
        {
            gameplayUIRoot.SetActive(false);
        }
    }

    public void ExitCutsceneUI()
    {
        if (gameplayUIRoot.Exists())
        {
            gameplayUIRoot.SetActive(true);
        }
    }

    public void IgnoreInputForOneFrame() => StartRoutine(ResetIgnore());

    /// <summary>
    /// A command for the story steps, outside the line flow: only the table's step commands act here, as
    /// they do on a line (so an instant one advances a dialogue that is open), and it never waits.
    /// </summary>
    public void ExecuteEvent(string? key)
    {
        var row = DialogueCommandTable.FindStepCommand(key);
        if (row is null)
        {
            return;
        }
        if (RunCommand(row, key!))
        {
            GoNext();
        }
    }

    /// <summary>The tap of this frame, from the pointer here or from the keyboard binding.</summary>
    internal void Tap()
    {
        if (currentDialogue is null || ignoreInput)
        {
            return;
        }
        if (isTyping)
        {
            SkipTyping();
        }
        else
        {
            NextLine();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        Presentation.HidePortraits();
    }

    protected override void Update()
    {
        // While the game stands still (paused, the history open) a press is the panel's; so is a press on a button.
        var input = Host.Input;
        if (input.PointerWentDown && Host.Time.timeScale > 0f && Host.Ui.HitTest(input.PointerCanvas)?.GetComponent<Button>() is null)
        {
            Tap();
        }
    }

    /// <summary>Plays the bubble sound of the character commands from its start, if the runner has one.</summary>
    internal void PlayBubble()
    {
        if (bubbleSource.Exists())
        {
            bubbleSource.Stop();
            bubbleSource.Play();
        }
    }

    /// <summary>
    /// Runs the line's command. Instant commands and named events are followed by the next line at once;
    /// routine commands return here and decide themselves when the dialogue goes on.
    /// </summary>
    private void DispatchLineCommand(string key)
    {
        var row = DialogueCommandTable.Find(key);
        if (row is null)
        {
            NewDialogueEvents.Invoke(key);
            GoNext();
        }
        else if (RunCommand(row, key))
        {
            GoNext();
        }
    }

    /// <summary>What the characters do as the line is said: its pose commands and named events, in order.</summary>
    private void Act(NewDialogueLine line)
    {
        foreach (var key in line.acts)
        {
            var row = DialogueCommandTable.Find(key);
            if (row is null)
            {
                NewDialogueEvents.Invoke(key);
            }
            else if (row is { Acts: true, InstantHandler: { } handler })
            {
                handler.Run(this, key);
            }
        }
    }

    /// <summary>True when the command is done at once; a routine command is started and goes on by itself.</summary>
    private bool RunCommand(DialogueCommandRow row, string key)
    {
        if (row.InstantHandler is not null)
        {
            row.InstantHandler.Run(this, key);
            return true;
        }
        StartRoutine(Held(row, row.RoutineHandler!.Run(this, key)));
        return false;
    }

    /// <summary>
    /// Every routine command's frame: its flags are held while its body runs and released when the body is
    /// done, just before the dialogue goes on (for the commands that go on).
    /// </summary>
    private IEnumerator<Wait> Held(DialogueCommandRow row, IEnumerator<Wait> body)
    {
        Hold(row.Holds, true);
        using (body)
        {
            while (body.MoveNext())
            {
                yield return body.Current;
            }
        }
        Hold(row.Holds, false);
        if (row.GoesOn)
        {
            GoNext();
        }
    }

    private void Hold(CommandHold flags, bool held)
    {
        if ((flags & CommandHold.Input) != 0)
        {
            ignoreInput = held;
        }
        if ((flags & CommandHold.Line) != 0)
        {
            IsBlocked = held;
        }
    }

    /// <summary>The panel's own stage for a line (text beside the portrait, the go-on mark), when the panel has one.</summary>
    private DialoguePresentation Presentation => _presentation ??= new DialoguePresentation(this);

    public DialoguePanel? View => _view.Exists() ? _view : _view = panel.Exists() ? panel.GetComponent<DialoguePanel>() : null;

    /// <summary>The interaction point cannot be tapped while a dialogue plays; its own dialogue-end listener shows it again.</summary>
    private static void HideInteractionPoint()
    {
        var point = StepInteractionButton.Instance;
        if (!point.Exists())
        {
            return;
        }
        if (point.spriteButton.Exists())
        {
            point.spriteButton.SetActive(false);
        }
        if (point._collider.Exists())
        {
            point._collider.enabled = false;
        }
    }

    private IEnumerator<Wait> BlockInputForHospital()
    {
        ignoreInput = true;
        yield return Wait.ForSeconds(StartInputBlock);
        ignoreInput = false;
    }

    private IEnumerator<Wait> DelayStartLine()
    {
        yield return Wait.ForSeconds(FirstLineDelay);
        if (currentDialogue is { lines.Count: 0 })
        {
            // Ended here rather than refused, so whoever waits for the end of this dialogue is still told.
            Host.Log.Warning("Dialogue Has No Lines: " + currentDialogue.id);
            EndDialogue();
            yield break;
        }
        ShowLine();
    }

    private IEnumerator<Wait> FinishDialogueVisuals()
    {
        yield return Wait.ForSeconds(ClosingDelay);
        // A dialogue opened during the close (a listener may start the next one) keeps its panel and its hold on the player.
        if (currentDialogue is not null)
        {
            yield break;
        }
        if (panel.Exists())
        {
            panel.SetActive(false);
        }
        if (player.Exists())
        {
            player.canMove = true;
        }
    }

    private IEnumerator<Wait> ResetIgnore()
    {
        ignoreInput = true;
        yield return Wait.NextFrame;
        ignoreInput = false;
    }

    /// <summary>What both ways of closing do first: no dialogue, no text, no voice, no background sounds, the panel hiding.</summary>
    private void StopLines()
    {
        currentDialogue = null;
        Presentation.ClearText();
        Presentation.StopSounds();
        SetPanelShown(false);
    }

    private void SetPanelShown(bool shown)
    {
        if (panelAnimation.Exists())
        {
            panelAnimation.SetBool("Show", shown);
        }
    }

    private void FrameSpeakersOverPanel()
    {
        if (cameraController.Exists())
        {
            cameraController.StartDialogueZoom(View?.Reach ?? 0f, currentDialogue?.showBelowFeet ?? 0f);
        }
    }

    private void LeaveDialogueCamera()
    {
        if (cameraController.Exists())
        {
            cameraController.isDialogueMode = false;
            cameraController.currentYOffset = cameraController.yOffset;
        }
    }
}
