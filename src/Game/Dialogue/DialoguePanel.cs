using System.Numerics;
using Game.Story;
using Game.Text;
using Platform.Content;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Text;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// How the dialogue panel shows a line: the text takes the width the panel has beside the one portrait
/// shown and holds up to <see cref="maxLines"/> lines inside it, at the text size the player chose (the
/// panel grows upwards for the larger sizes); a small "go on" mark blinks after the
/// last word once the line is typed and a tap would go on (left of it in Persian, right of it in English); the panel rises with its first line, not
/// before; the speaker's name stands on a plate over the text, on the portrait's side; and the walk
/// buttons hide while it is up. The runner plays the lines; this is their stage.
/// The content check refuses a line that would not fit, when it is given the game's fonts.
/// </summary>
public sealed class DialoguePanel : Component, IContentValidator
{
    public UiRect? rect;
    public RtlTextLabel? text;
    public UiRect? textRect;
    public PanelShowAnimation? show;

    /// <summary>The go-on mark: its rectangle is anchored at the panel's top right corner.</summary>
    public UiRect? goOn;
    public Image? goOnImage;

    /// <summary>The name plate: its rectangle is anchored at the panel's top edge, and its label.</summary>
    public UiRect? namePlate;
    public RtlTextLabel? nameText;
    public DialogueSpeakerNames? names;

    /// <summary>From the panel's side edge to the plate's middle, canvas units.</summary>
    public float plateInset = 520f;

    /// <summary>Hidden while the panel is up (the on-screen walk buttons).</summary>
    public List<SceneObject> hideWhileUp = [];

    /// <summary>From the panel's edge to the text, canvas units: on the portrait's side, and on the other.</summary>
    public float portraitSide = 420f;
    public float otherSide = 90f;
    public float top = 36f;
    public float bottom = 30f;
    public int maxLines = 3;

    /// <summary>What stands on the panel's top edge or above it (the name plate, the chips, the portraits): the speakers stand above it all.</summary>
    public List<UiRect> rising = [];

    /// <summary>The panel at each <see cref="TextSize"/>, in its order; without them the text keeps its authored size.</summary>
    public List<PanelTextSize> sizes = [];

    /// <summary>Between the last word and the mark, canvas units; and one blink, seconds.</summary>
    public float goOnGap = 14f;
    public float blinkSeconds = 1f;

    private float _authoredHeight = -1f;
    private float _leftInset;
    private float _rightInset;
    private float _blinkStarted;
    private ITextShaper? _checkShaper;

    /// <summary>The width a line of text gets, canvas units.</summary>
    public float TextWidth => (rect.Exists() ? rect.CanvasRect.Width : 0f) - portraitSide - otherSide;

    /// <summary>The height the text gets, canvas units.</summary>
    public float TextHeight => (rect.Exists() ? rect.CanvasRect.Height : 0f) - top - bottom;

    /// <summary>
    /// How high from the canvas's bottom the shown panel reaches, with what stands on its top edge, canvas units:
    /// whoever speaks stands above this.
    /// </summary>
    public float Reach
    {
        get
        {
            if (!rect.Exists())
            {
                return 0f;
            }
            // Measured where the panel rests once up, wherever its slide has it now.
            var lift = show.Exists() ? show.ShownPosition.Y - rect.anchoredPosition.Y : 0f;
            var reach = rect.CanvasRect.YMax;
            foreach (var part in rising)
            {
                if (part.Exists())
                {
                    reach = MathF.Max(reach, part.CanvasRect.YMax);
                }
            }
            return reach + lift;
        }
    }

    /// <summary>How many lines of the panel a text takes, wrapped as it is drawn.</summary>
    public int LinesFor(string line, ITextMeasure measure, ITextShaper? shaper) =>
        LinesFor(line, text.Exists() ? text.fontSize : 0f, measure, shaper);

    /// <summary>A dialogue opens at the player's text size: the panel waits below until its first line is shown.</summary>
    public void Open()
    {
        ApplyTextSize(TextSizeSetting.Stored(Host));
        if (show.Exists())
        {
            show.held = true;
        }
    }

    /// <summary>The letters take the size, and the panel grows upwards to hold its lines at that size.</summary>
    public void ApplyTextSize(TextSize size)
    {
        if ((int)size >= sizes.Count || !text.Exists() || !rect.Exists())
        {
            return;
        }
        var chosen = sizes[(int)size];
        if (_authoredHeight < 0f)
        {
            _authoredHeight = rect.sizeDelta.Y;
        }
        text.fontSize = chosen.fontSize;
        maxLines = chosen.maxLines;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, HeightFor(chosen));
    }

    /// <summary>
    /// A line is shown: at the player's text size (chosen in the settings, also the pause's in the middle of
    /// a dialogue), the text stands beside the line's portrait, and the panel may rise.
    /// </summary>
    public void ShowLine(NewDialogueLine line)
    {
        ApplyTextSize(TextSizeSetting.Stored(Host));
        var portraitOnLeft = line.side == NewDialogueSide.Left;
        var left = portraitOnLeft ? portraitSide : otherSide;
        _leftInset = left;
        _rightInset = portraitOnLeft ? otherSide : portraitSide;
        if (textRect.Exists())
        {
            textRect.anchorMin = Vector2.Zero;
            textRect.anchorMax = Vector2.One;
            textRect.sizeDelta = new Vector2(-(left + _rightInset), -(top + bottom));
            textRect.anchoredPosition = new Vector2((left - _rightInset) / 2f, (bottom - top) / 2f);
        }
        if (namePlate.Exists())
        {
            var anchorX = portraitOnLeft ? 0f : 1f;
            namePlate.anchorMin = new Vector2(anchorX, 1f);
            namePlate.anchorMax = new Vector2(anchorX, 1f);
            namePlate.anchoredPosition = new Vector2(portraitOnLeft ? plateInset : -plateInset, namePlate.anchoredPosition.Y);
        }
        if (nameText.Exists() && names is not null)
        {
            nameText.text = names.Shown(Host, line.speaker, ProgressManager.Instance.Exists() ? ProgressManager.Instance.CurrentStepID : int.MinValue);
        }
        if (show.Exists())
        {
            show.held = false;
        }
    }

    /// <summary>Every line of every dialogue must fit the panel at every text size, measured with the game's fonts when the check has them.</summary>
    public void Validate(ContentErrorSink errors)
    {
        if (nameText.Exists() && names is null)
        {
            errors.Error(nameof(names), "the name plate needs the table of the speakers' names");
        }
        if (!text.Exists() || !rect.Exists())
        {
            return;
        }
        if (sizes.Count == 0 && LineSpacing.HeightOf(maxLines, text.fontSize) > TextHeight)
        {
            errors.Error(nameof(maxLines), $"{maxLines} lines of {text.fontSize} need {LineSpacing.HeightOf(maxLines, text.fontSize):0} of height; the panel gives the text {TextHeight:0}");
        }
        if (sizes.Count > 0 && sizes.Count != Enum.GetValues<TextSize>().Length)
        {
            errors.Error(nameof(sizes), $"{sizes.Count} text sizes, but the settings offer {Enum.GetValues<TextSize>().Length}");
        }
        var measure = errors.TextMeasure;
        if (measure is null)
        {
            return;
        }
        _checkShaper ??= new GameTextShaper();
        var dialogues = new List<NewDialogueData>();
        Host.Content.All(dialogues);
        if (sizes.Count == 0)
        {
            CheckFit(dialogues, text.fontSize, maxLines, "", measure, errors);
            return;
        }
        for (var i = 0; i < sizes.Count; i++)
        {
            CheckFit(dialogues, sizes[i].fontSize, sizes[i].maxLines, $" at the {(TextSize)i} text size", measure, errors);
        }
    }

    protected override void OnEnable()
    {
        SetShown(hideWhileUp, false);
        SetMark(false);
    }

    protected override void OnDisable() => SetShown(hideWhileUp, true);

    // After the updates and routines: the mark stands on the frame the line finished typing, after its last word as laid out now.
    protected override void LateUpdate()
    {
        var runner = NewDialogueManager.Instance;
        var waiting = runner.Exists() && runner.currentDialogue is not null && !runner.isTyping && !runner.IsBlocked && !runner.ignoreInput;
        if (!waiting || !text.Exists() || text.LineCount == 0)
        {
            SetMark(false);
            return;
        }
        if (!goOnImage.Exists() || !goOn.Exists())
        {
            return;
        }
        if (!goOnImage.enabled)
        {
            _blinkStarted = Host.Time.time;
            SetMark(true);
        }
        // After the last word of the last line, a little above its baseline: at the line's left end right to left,
        // at its right end in a left-to-right language.
        var baseline = top + (LineSpacing.BaselineEms + (text.LineCount - 1) * LineSpacing.LineHeightEms) * text.fontSize;
        var size = goOn.sizeDelta;
        var fromRight = text.LeftToRight
            ? _leftInset + text.LastLineWidth + goOnGap + size.X / 2f - (rect.Exists() ? rect.CanvasRect.Width : 0f)
            : -_rightInset - text.LastLineWidth - goOnGap - size.X / 2f;
        goOn.anchoredPosition = new Vector2(fromRight, -baseline + size.Y * 0.4f);
        var phase = blinkSeconds > 0f ? (Host.Time.time - _blinkStarted) / blinkSeconds : 0f;
        var wave = 0.5f + 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        goOnImage.color = goOnImage.color.WithAlpha(0.3f + 0.7f * wave);
    }

    private float HeightFor(PanelTextSize size) => MathF.Max(_authoredHeight, MathF.Ceiling(top + bottom + LineSpacing.HeightOf(size.maxLines, size.fontSize)));

    /// <summary>How many lines a text takes at a font size, wrapped as it is drawn (unshaped without a shaper: left to right).</summary>
    public int LinesFor(string line, float fontSize, ITextMeasure measure, ITextShaper? shaper)
    {
        var lines = new List<string>();
        TextWrapper.WrapReadingOrder(line, TextWidth, fontSize, measure, shaper, lines);
        return lines.Count;
    }

    private void CheckFit(List<NewDialogueData> dialogues, float fontSize, int lines, string atSize, ITextMeasure measure, ContentErrorSink errors)
    {
        foreach (var dialogue in dialogues)
        {
            for (var i = 0; i < dialogue.lines.Count; i++)
            {
                var line = dialogue.lines[i];
                var needs = line is null ? 0 : LinesFor(line.text, fontSize, measure, _checkShaper);
                if (needs > lines)
                {
                    errors.Error(dialogue, $"lines[{i}].text",
                        $"dialogue \"{dialogue.id}\", line {i} needs {needs} lines of the dialogue panel, which shows {lines}{atSize}: split it into two lines of dialogue");
                }
            }
        }
    }

    private void SetMark(bool shown)
    {
        if (goOnImage.Exists() && goOnImage.enabled != shown)
        {
            goOnImage.enabled = shown;
        }
    }

    private static void SetShown(List<SceneObject> objects, bool shown)
    {
        foreach (var obj in objects)
        {
            if (obj.Exists())
            {
                obj.SetActive(shown);
            }
        }
    }
}
