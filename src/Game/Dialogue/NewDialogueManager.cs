using Game.Characters;
using Game.Player;
using Game.Story;
using Platform.Audio;
using Platform.Drawing;
using Platform.Input;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// Plays a dialogue in the panel: types each line (paced by its voice clip), shows the speaker's
/// portrait, plays voice and background sounds, and waits for taps to skip or go on. While it runs
/// the player stands still and the camera is in dialogue mode.
/// </summary>
public sealed class NewDialogueManager : Component
{
    private const float FirstLineDelay = 0.3f;
    private const float StartInputBlock = 0.5f;
    private const float ClosingDelay = 0.3f;
    private const float MinVoicedLetterDelay = 0.01f;
    private const float MaxVoicedLetterDelay = 0.15f;
    private const float FadeCharExtraWait = 0.2f;
    private const int FrontSortingOrder = 3;
    private const int BackSortingOrder = -50;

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

    // Restarting within the first line's delay must show line 0 once, not once per start.
    private Routine? startLineRoutine;

    private readonly List<Skeleton> _skeletons = [];

    public void StartDialogue(NewDialogueData? dialogue)
    {
        if (dialogue is null)
        {
            return;
        }
        IsDialogueActive = true;
        HideInteractionPoint();
        currentDialogue = dialogue;
        index = 0;
        StartRoutine(BlockInputForHospital());
        if (cameraController.Exists())
        {
            cameraController.isDialogueMode = true;
            cameraController.currentYOffset = cameraController.dialogueYOffset;
        }
        if (panel.Exists())
        {
            panel.SetActive(true);
        }
        SetPanelShown(true);
        if (player.Exists())
        {
            player.canMove = false;
        }
        startLineRoutine?.Stop();
        startLineRoutine = StartRoutine(DelayStartLine());
    }

    public void EndDialogue()
    {
        Host.Log.Info("End Dialogue !!!");
        currentDialogue = null;
        ClearText();
        if (voiceSource.Exists())
        {
            voiceSource.Stop();
        }
        StopAllAmbientSounds();
        SetPanelShown(false);
        HidePortraits();
        LeaveDialogueCamera();
        IsDialogueActive = false;
        OnDialogueFinished?.Invoke();
        StartRoutine(FinishDialogueVisuals());
    }

    /// <summary>Closes without telling anyone: the panel stays up and the player stays held.</summary>
    public void ForceCloseDialogue()
    {
        currentDialogue = null;
        ClearText();
        if (voiceSource.Exists())
        {
            voiceSource.Stop();
        }
        StopAllAmbientSounds();
        SetPanelShown(false);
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
        foreach (var ambient in line.ambientSounds)
        {
            if (ambient.clip is null)
            {
                continue;
            }
            var source = sceneObject.AddComponent<AudioSource>();
            source.clip = ambient.clip;
            source.volume = ambient.volume;
            source.loop = ambient.loop;
            source.Play();
            activeAmbientSources.Add(source);
        }
        if (line.stopAllAmbientSounds)
        {
            StopAllAmbientSounds();
        }
        StartRoutine(ShowCharacter(line));
        typingRoutine?.Stop();
        typingRoutine = StartRoutine(TypeText(line));
        if (line.voiceClip is not null && voiceSource.Exists())
        {
            voiceSource.Stop();
            voiceSource.clip = line.voiceClip;
            voiceSource.Play();
        }
    }

    public void SkipTyping()
    {
        typingRoutine?.Stop();
        if (currentDialogue is not null && dialogueText.Exists())
        {
            dialogueText.text = currentDialogue.lines[index].text;
        }
        isTyping = false;
    }

    public void StopAllAmbientSounds()
    {
        foreach (var source in activeAmbientSources)
        {
            if (source.Exists())
            {
                source.Stop();
                Host.Destroy(source);
            }
        }
        activeAmbientSources.Clear();
    }

    /// <summary>The emotion's picture, which may be missing: there is no fall-back to the idle face.</summary>
    public Art? GetEmotionSprite(DialogueCharacterPortrait portrait, NewDialogueEmotion emotion) => emotion switch
    {
        NewDialogueEmotion.Asabani => portrait.angry,
        NewDialogueEmotion.Khoshal => portrait.happy,
        NewDialogueEmotion.Narahat => portrait.sad,
        _ => portrait.idle,
    };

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

    /// <summary>A command for the story steps, outside the line flow. Only five commands act here, and it never waits.</summary>
    public void ExecuteEvent(string? key)
    {
        switch (DialogueCommandParser.ClassifyStepEvent(key))
        {
            case DialogueCommand.Background:
            case DialogueCommand.BackgroundReturn:
            case DialogueCommand.BackgroundBlack:
                Host.Log.Warning("Command Not Available: " + key);
                break;
            case DialogueCommand.FaceRel:
                HandleFaceRel(key!);
                // Advances only a dialogue that is open.
                GoNext();
                break;
            case DialogueCommand.MoveCharCut:
                StartRoutine(HandleMoveCharCut(key!));
                break;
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
        HidePortraits();
    }

    protected override void Update()
    {
        if (Host.Input.PointerWentDown)
        {
            Tap();
        }
    }

    /// <summary>
    /// Runs the line's command. Instant commands are followed by the next line at once; routine commands
    /// return here and decide themselves when the dialogue goes on.
    /// </summary>
    private void DispatchLineCommand(string key)
    {
        switch (DialogueCommandParser.Classify(key))
        {
            case DialogueCommand.Exit:
                StartRoutine(HandleExit(key));
                return;
            case DialogueCommand.Spawn:
                StartRoutine(HandleSpawn(key));
                return;
            case DialogueCommand.InstantSpawn:
                HandleInstantSpawn(key);
                break;
            case DialogueCommand.InstantHide:
                HandleInstantHide(key);
                break;
            case DialogueCommand.Fade:
            case DialogueCommand.Background:
            case DialogueCommand.BackgroundReturn:
            case DialogueCommand.CrashBackground:
            case DialogueCommand.OneWeekLater:
            case DialogueCommand.PhoneRing:
            case DialogueCommand.EndGame:
            case DialogueCommand.BackgroundBlack:
                // The screen and story commands are not in the game yet; the dialogue must not hang on them.
                Host.Log.Warning("Command Not Available: " + key);
                break;
            case DialogueCommand.HideChar:
                HandleHideChar(key);
                break;
            case DialogueCommand.MoveCharCut:
                StartRoutine(HandleMoveCharCut(key));
                return;
            case DialogueCommand.EnableChar:
                SetSortingOrder(key, DialogueCommandParser.EnableCharPrefix, FrontSortingOrder, "ENABLE CHAR NOT FOUND : ", "ENABLE CHAR SORTING ORDER : ");
                break;
            case DialogueCommand.DisableChar:
                SetSortingOrder(key, DialogueCommandParser.DisableCharPrefix, BackSortingOrder, "DISABLE CHAR NOT FOUND : ", "DISABLE CHAR SORTING ORDER : ");
                break;
            case DialogueCommand.FaceRel:
                HandleFaceRel(key);
                break;
            case DialogueCommand.FadeChar:
                StartRoutine(HandleFadeChar(key));
                return;
            case DialogueCommand.HideCutChar:
                HandleHideCutChar(key);
                break;
            case DialogueCommand.StopFollow:
                HandleStopFollow(key);
                break;
            case DialogueCommand.NamedEvent:
                NewDialogueEvents.Invoke(key);
                break;
        }
        GoNext();
    }

    /// <summary>Waits for the line's voice, then walks the characters out; the exit moves the dialogue on itself.</summary>
    private IEnumerator<Wait> HandleExit(string key)
    {
        IsBlocked = true;
        while (voiceSource.Exists() && voiceSource.isPlaying)
        {
            yield return Wait.NextFrame;
        }
        var exit = CharacterExitController.Instance;
        if (!exit.Exists())
        {
            Host.Log.Warning("EXIT skipped, no CharacterExitController: " + key);
            IsBlocked = false;
            GoNext();
            yield break;
        }
        yield return Wait.For(StartRoutine(exit.ExitRoutinePublic(key)));
        IsBlocked = false;
    }

    private IEnumerator<Wait> HandleSpawn(string key)
    {
        ignoreInput = true;
        IsBlocked = true;
        var spawn = DialogueSpawnController.Instance;
        if (spawn.Exists())
        {
            yield return Wait.For(StartRoutine(spawn.SpawnRoutinePublic(key)));
        }
        else
        {
            Host.Log.Warning("SPAWN skipped, no DialogueSpawnController: " + key);
        }
        ignoreInput = false;
        IsBlocked = false;
        GoNext();
    }

    private void HandleInstantSpawn(string key)
    {
        PlayBubble();
        var spawner = CharacterSpawner.Instance;
        foreach (var id in DialogueCommandParser.Items(key, DialogueCommandParser.InstantSpawnPrefix, trim: true, skipEmpty: true))
        {
            if (spawner.Exists())
            {
                spawner.InstantSpawnCharacter(id);
            }
        }
    }

    /// <summary>One id, passed as written: a space after the colon stays part of it.</summary>
    private void HandleInstantHide(string key)
    {
        if (CharacterSpawner.Instance.Exists())
        {
            CharacterSpawner.Instance.InstantHideCharacter(DialogueCommandParser.Arguments(key, DialogueCommandParser.InstantHidePrefix));
        }
    }

    private void HandleHideChar(string key)
    {
        PlayBubble();
        var spawner = CharacterSpawner.Instance;
        foreach (var id in DialogueCommandParser.Items(key, DialogueCommandParser.HideCharPrefix, trim: true, skipEmpty: true))
        {
            if (spawner.Exists())
            {
                spawner.InstantHideCharacter(id);
            }
        }
    }

    private IEnumerator<Wait> HandleMoveCharCut(string key)
    {
        ignoreInput = true;
        IsBlocked = true;
        if (!DialogueCommandParser.TryParseMoveCharCut(key, out var objectName, out var pointID, out var speed, out var problem))
        {
            LogInvalidKey(key, problem);
        }
        else if (!SceneCharacterMover.Instance.Exists())
        {
            Host.Log.Warning("MOVE_CHAR_CUT skipped, no SceneCharacterMover: " + key);
        }
        else
        {
            var points = SpawnPointManager.Instance;
            var point = points.Exists() ? points.GetPoint(pointID) : null;
            yield return Wait.For(StartRoutine(SceneCharacterMover.Instance.MoveTo(objectName, point, speed)));
        }
        ignoreInput = false;
        IsBlocked = false;
        GoNext();
    }

    /// <summary>Draw order for every skeleton of each named object, hidden parts included.</summary>
    private void SetSortingOrder(string key, string prefix, int order, string notFound, string done)
    {
        var items = DialogueCommandParser.Items(key, prefix, trim: false, skipEmpty: false);
        PlayBubble();
        foreach (var item in items)
        {
            var obj = Host.Scenes.Find(item.Trim());
            if (obj is null)
            {
                Host.Log.Warning(notFound + item);
                continue;
            }
            _skeletons.Clear();
            obj.GetComponentsInChildren(_skeletons, includeInactive: true);
            foreach (var skeleton in _skeletons)
            {
                skeleton.sortingOrder = order;
            }
            _skeletons.Clear();
            Host.Log.Info(done + obj.name);
        }
    }

    /// <summary>Turns A toward B; the player turns through its own facing so that it keeps it.</summary>
    private void HandleFaceRel(string key)
    {
        if (!DialogueCommandParser.TryParseFaceRel(key, out var nameA, out var nameB, out var problem))
        {
            LogInvalidKey(key, problem);
            return;
        }
        var a = Host.Scenes.Find(nameA);
        var b = Host.Scenes.Find(nameB);
        if (a is null || b is null)
        {
            return;
        }
        var right = b.transform.position.X > a.transform.position.X;
        var movement = a.GetComponentInParent<NewPlayerMovement>();
        if (movement is not null)
        {
            movement.SetFacing(right ? 1 : -1);
        }
        else
        {
            ScriptedWalk.Face(a, right);
        }
    }

    /// <summary>Fades the named characters side by side; the dialogue goes on by its own timer, not by theirs.</summary>
    private IEnumerator<Wait> HandleFadeChar(string key)
    {
        ignoreInput = true;
        IsBlocked = true;
        if (DialogueCommandParser.TryParseFadeChar(key, out var names, out var seconds, out var problem))
        {
            foreach (var name in names)
            {
                var obj = Host.Scenes.Find(name);
                if (obj is not null)
                {
                    StartRoutine(FadeCharacter(obj, seconds));
                }
            }
            yield return Wait.ForSeconds(seconds + FadeCharExtraWait);
        }
        else
        {
            LogInvalidKey(key, problem);
        }
        ignoreInput = false;
        IsBlocked = false;
        GoNext();
    }

    private IEnumerator<Wait> FadeCharacter(SceneObject obj, float duration)
    {
        var skeletons = new List<Skeleton>();
        obj.GetComponentsInChildren(skeletons, includeInactive: true);
        if (skeletons.Count == 0)
        {
            Host.Log.Error("FADE CHAR HAS NO SKELETON : " + obj.name);
            yield break;
        }
        var tints = new Color[skeletons.Count];
        for (var i = 0; i < tints.Length; i++)
        {
            tints[i] = skeletons[i].tint;
        }
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Host.Time.deltaTime;
            // From fully opaque, whatever the tint's own opacity was.
            SetAlpha(skeletons, tints, 1f - MathF.Min(elapsed / duration, 1f));
            yield return Wait.NextFrame;
        }
        SetAlpha(skeletons, tints, 0f);
        if (obj.Exists())
        {
            obj.SetActive(false);
        }
    }

    private void HandleHideCutChar(string key)
    {
        foreach (var name in DialogueCommandParser.Items(key, DialogueCommandParser.HideCutCharPrefix, trim: true, skipEmpty: false))
        {
            var obj = Host.Scenes.Find(name);
            if (obj is null)
            {
                Host.Log.Warning("CUT CHARACTER NOT FOUND : " + name);
                continue;
            }
            PlayBubble();
            obj.SetActive(false);
        }
    }

    /// <summary>Forgets every saved follower, whichever ids the key names, then stops the named ones.</summary>
    private void HandleStopFollow(string key)
    {
        Host.Settings.DeleteKey(FollowSave.KEY);
        Host.Settings.Save();
        Host.Log.Info("HandleStopFollow CALLED ");
        var controller = DialogueSpawnController.Instance;
        var database = controller.Exists() ? controller.database : null;
        foreach (var id in DialogueCommandParser.Items(key, DialogueCommandParser.StopFollowPrefix, trim: true, skipEmpty: false))
        {
            var record = database?.Get(id);
            if (record is null)
            {
                Host.Log.Warning("STOP_FOLLOW character not found : " + id);
                continue;
            }
            if (CharacterSpawner.Instance.Exists())
            {
                CharacterSpawner.Instance.StopFollow(record);
            }
        }
    }

    /// <summary>A key the content check should have refused: the command counts as done so the dialogue goes on.</summary>
    private void LogInvalidKey(string key, string problem) =>
        Host.Log.Error("Invalid Command Key: " + key + " (" + problem + ")");

    private void PlayBubble()
    {
        if (bubbleSource.Exists())
        {
            bubbleSource.Stop();
            bubbleSource.Play();
        }
    }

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

    private IEnumerator<Wait> TypeText(NewDialogueLine line)
    {
        isTyping = true;
        ClearText();
        var text = line.text;
        var delay = typeSpeed;
        if (line.voiceClip is not null && text.Length > 0)
        {
            delay = Math.Clamp(line.voiceClip.length / text.Length, MinVoicedLetterDelay, MaxVoicedLetterDelay);
        }
        if (dialogueText.Exists())
        {
            dialogueText.BeginTyping(text);
        }
        for (var i = 0; i <= text.Length; i++)
        {
            if (dialogueText.Exists())
            {
                dialogueText.text = dialogueText.TypedPrefix(i);
            }
            yield return Wait.ForSeconds(delay);
        }
        isTyping = false;
    }

    private IEnumerator<Wait> ShowCharacter(NewDialogueLine line)
    {
        HidePortraits();
        yield return Wait.NextFrame;
        var portrait = portraitDB?.Get(line.speaker);
        if (portrait is null)
        {
            yield break;
        }
        var picture = GetEmotionSprite(portrait, line.emotion);
        var slot = line.side == NewDialogueSide.Left ? leftPortrait : rightPortrait;
        if (slot.Exists())
        {
            slot.art = picture;
            slot.sceneObject.SetActive(true);
        }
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

    private static void SetAlpha(List<Skeleton> skeletons, Color[] tints, float alpha)
    {
        for (var i = 0; i < tints.Length; i++)
        {
            if (skeletons[i].Exists())
            {
                skeletons[i].tint = tints[i] with { a = alpha };
            }
        }
    }

    private void SetPanelShown(bool shown)
    {
        if (panelAnimation.Exists())
        {
            panelAnimation.SetBool("Show", shown);
        }
    }

    private void HidePortraits()
    {
        if (leftPortrait.Exists())
        {
            leftPortrait.sceneObject.SetActive(false);
        }
        if (rightPortrait.Exists())
        {
            rightPortrait.sceneObject.SetActive(false);
        }
    }

    private void ClearText()
    {
        if (dialogueText.Exists())
        {
            dialogueText.text = "";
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
