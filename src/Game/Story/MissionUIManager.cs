using Game.Dialogue;
using Game.Languages;
using Game.Text;
using Platform.Content;
using Platform.Text;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Story;

/// <summary>
/// The mission panel at the top of the screen. It says what to do next, so it stands aside while a dialogue is
/// shown, and once a step's dialogue has asked for coins it says what to buy. The first instance is kept.
/// </summary>
public sealed class MissionUIManager : Component, IContentValidator
{
    public static MissionUIManager? Instance { get; private set; }

    public SceneObject? panel;
    public RtlTextLabel? missionText;

    /// <summary>A mission too long for the line at the label's size is set smaller, down to this (English runs longer than Persian).</summary>
    public float minFontSize = 40f;

    private bool _hidden;
    private string? _lastMission;
    private Action? _languageChanged;
    private float _authoredSize = -1f;

    public void ShowMission(string text)
    {
        _hidden = false;
        if (panel.Exists())
        {
            panel.SetActive(true);
        }
        SetText(text);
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
            SetText(ShownMissionFor(Host, step, progress.dialoguePlayedForStep));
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

    /// <summary>Every step's mission, in Persian and in English, stands on the panel's one line at the smallest size, measured with the game's fonts.</summary>
    public void Validate(ContentErrorSink errors)
    {
        var measure = errors.TextMeasure;
        var rect = missionText.Exists() ? missionText.GetComponent<UiRect>() : null;
        if (measure is null || rect is null || !missionText.Exists())
        {
            return;
        }
        var width = rect.CanvasRect.Width;
        var steps = new List<ProgressStepData>();
        Host.Content.All(steps);
        steps.Sort(static (a, b) => a.stepID.CompareTo(b.stepID));
        var shaper = new GameTextShaper();
        var lines = new List<string>();
        var smallest = MathF.Min(minFontSize, missionText.fontSize);
        foreach (var step in steps)
        {
            foreach (var (field, persian) in new[] { (StepTexts.Mission, step.missionText), (StepTexts.PurchaseMission, step.purchase?.missionText ?? "") })
            {
                if (persian.Length == 0)
                {
                    continue;
                }
                TextWrapper.WrapReadingOrder(persian, width, smallest, measure, shaper, lines);
                if (lines.Count > 1)
                {
                    errors.Error(step, field, $"step {step.stepID}'s mission takes {lines.Count} lines of the mission panel, which shows one: say it shorter");
                }
                var english = GameLanguage.English(Host, StepTexts.IdOf(step, field));
                if (english is null)
                {
                    continue;
                }
                TextWrapper.WrapReadingOrder(english, width, smallest, measure, null, lines);
                if (lines.Count > 1)
                {
                    errors.Error(step, field, $"step {step.stepID}'s mission in English (\"{StepTexts.IdOf(step, field)}\") takes {lines.Count} lines of the mission panel, which shows one: say it shorter");
                }
            }
        }
    }

    /// <summary>The text at the label's size, or smaller as far as the least size when that is what makes it one line.</summary>
    private void SetText(string text)
    {
        if (!missionText.Exists())
        {
            return;
        }
        if (_authoredSize < 0f)
        {
            _authoredSize = missionText.fontSize;
        }
        missionText.text = text;
        var measure = Host.TextMeasure;
        var rect = missionText.GetComponent<UiRect>();
        if (measure is null || rect is null || text.Length == 0)
        {
            missionText.fontSize = _authoredSize;
            return;
        }
        var shaper = Host.TextShaper;
        var shown = shaper is not null && shaper.ReadsRightToLeft(text) ? shaper.Shape(text) : text;
        var width = measure.Measure(shown, 1f);
        var fits = width > 0f ? rect.CanvasRect.Width / width : _authoredSize;
        missionText.fontSize = Math.Clamp(MathF.Floor(fits), MathF.Min(minFontSize, _authoredSize), _authoredSize);
    }

    protected override void Awake()
    {
        // A later instance returns here, so Instance goes on pointing at the first.
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
    }
}
