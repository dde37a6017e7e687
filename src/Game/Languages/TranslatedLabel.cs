using Game.Text;
using Platform.Content;
using Platform.Drawing;
using Platform.Text;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Languages;

/// <summary>
/// A label of a scene shown in the player's language: its authored text is the Persian, and
/// <see cref="textId"/> finds the English. It shows the text again when the language changes.
/// </summary>
public sealed class TranslatedLabel : Component, IContentValidator
{
    public string textId = "";

    private RtlTextLabel? _label;
    private string? _persian;
    private Action? _changed;

    /// <summary>The label's Persian, as the scene has it.</summary>
    public string Persian => _persian ?? Label?.text ?? "";

    public void Validate(ContentErrorSink errors)
    {
        if (string.IsNullOrWhiteSpace(textId))
        {
            errors.Error(nameof(textId), "a translated label needs the id of its text");
        }
        if (GetComponent<RtlTextLabel>() is null)
        {
            errors.Error(nameof(textId), "a translated label stands beside the RtlTextLabel it fills");
        }
        else if (textId.Length > 0)
        {
            var english = GameLanguage.English(Host, textId);
            if (english is null)
            {
                errors.Error(nameof(textId), $"\"{textId}\" has no English: give it its words in content/lang/en/ui.json");
            }
            else if (errors.TextMeasure is { } measure && GetComponent<UiRect>() is { } rect)
            {
                CheckFit(errors, english, GetComponent<RtlTextLabel>()!, rect.CanvasRect, measure);
            }
        }
    }

    /// <summary>
    /// The English stands inside the label's rectangle, wrapped as it is drawn (left to right) or on its one
    /// line: no wider, and in no more lines than the rectangle holds, or than the Persian takes.
    /// </summary>
    private void CheckFit(ContentErrorSink errors, string english, RtlTextLabel label, RectF area, ITextMeasure measure)
    {
        var lines = new List<string>();
        var width = label.wrap ? area.Width : 0f;
        TextWrapper.WrapReadingOrder(Persian, width, label.fontSize, measure, new GameTextShaper(), lines);
        var allowed = lines.Count;
        while (LineSpacing.HeightOf(allowed + 1, label.fontSize) <= area.Height + label.fontSize * LineSpacing.DescentEms)
        {
            allowed++;
        }
        TextWrapper.WrapReadingOrder(english, width, label.fontSize, measure, null, lines);
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, measure.Measure(line, label.fontSize));
        }
        if (widest > area.Width + 1f || lines.Count > allowed)
        {
            errors.Error(nameof(textId),
                $"the English of \"{textId}\" takes {lines.Count} line{(lines.Count == 1 ? "" : "s")} {widest:0} wide at {label.fontSize}; the label holds {allowed} of {area.Width:0}: say it shorter");
        }
    }

    protected override void Awake()
    {
        _persian = Label?.text;
    }

    protected override void OnEnable()
    {
        _changed ??= Show;
        GameLanguage.Listen(Host, _changed);
        Show();
    }

    protected override void OnDisable()
    {
        if (_changed is not null)
        {
            GameLanguage.StopListening(Host, _changed);
        }
    }

    private RtlTextLabel? Label => _label ??= GetComponent<RtlTextLabel>();

    private void Show()
    {
        if (Label is { } label && _persian is not null)
        {
            label.text = GameLanguage.Text(Host, textId, _persian);
        }
    }
}
