using Game.Dialogue;
using Game.Languages;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Story;

/// <summary>
/// The mission panel at the top of the screen. It says what to do next, so it stands aside while a dialogue is
/// shown, and once a step's dialogue has asked for coins it says what to buy. The first instance is kept.
/// </summary>
public sealed class MissionUIManager : Component
{
    public static MissionUIManager? Instance { get; private set; }

    public SceneObject? panel;
    public RtlTextLabel? missionText;

    private bool _hidden;
    private string? _lastMission;
    private Action? _languageChanged;

    public void ShowMission(string text)
    {
        _hidden = false;
        if (panel.Exists())
        {
            panel.SetActive(true);
        }
        if (missionText.Exists())
        {
            missionText.text = text;
        }
    }

    public void HideMission()
    {
        _hidden = true;
        if (panel.Exists())
        {
            panel.SetActive(false);
        }
    }

    public void RefreshCurrentStep()
    {
        var progress = ProgressManager.Instance;
        if (progress.Exists() && progress.CurrentStepData is not null)
        {
            var step = progress.CurrentStepData;
            ShowMission(StepTexts.Of(Host, step, StepTexts.Mission, step.missionText));
        }
    }

    /// <summary>What the step asks of the player now: its purchase's line once its dialogue has asked for the coins.</summary>
    public static string MissionFor(ProgressStepData step, bool dialoguePlayed) =>
        dialoguePlayed && step.purchase is { hasPurchase: true, missionText.Length: > 0 } purchase ? purchase.missionText : step.missionText;

    /// <summary>The same in the language shown.</summary>
    public static string ShownMissionFor(GameHost host, ProgressStepData step, bool dialoguePlayed)
    {
        var purchase = dialoguePlayed && step.purchase is { hasPurchase: true, missionText.Length: > 0 };
        return purchase
            ? StepTexts.Of(host, step, StepTexts.PurchaseMission, step.purchase!.missionText)
            : StepTexts.Of(host, step, StepTexts.Mission, step.missionText);
    }

    protected override void LateUpdate()
    {
        var progress = ProgressManager.Instance;
        if (!panel.Exists() || !progress.Exists() || progress.CurrentStepData is not { } step)
        {
            return;
        }
        var runner = NewDialogueManager.Instance;
        var shown = !_hidden && !(runner.Exists() && runner.currentDialogue is not null);
        if (panel.activeSelf != shown)
        {
            panel.SetActive(shown);
        }
        // Only when what the step asks changes (or the language): a line shown by hand stays until then.
        var text = MissionFor(step, progress.dialoguePlayedForStep);
        if (!ReferenceEquals(text, _lastMission))
        {
            _lastMission = text;
            if (missionText.Exists())
            {
                missionText.text = ShownMissionFor(Host, step, progress.dialoguePlayedForStep);
            }
        }
    }

    protected override void OnEnable()
    {
        _languageChanged ??= () => _lastMission = null;
        GameLanguage.Listen(Host, _languageChanged);
    }

    protected override void OnDisable()
    {
        if (_languageChanged is not null)
        {
            GameLanguage.StopListening(Host, _languageChanged);
        }
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
    }
}
