using Platform.Content;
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
        else if (textId.Length > 0 && GameLanguage.English(Host, textId) is null)
        {
            errors.Error(nameof(textId), $"\"{textId}\" has no English: give it its words in content/lang/en/ui.json");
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
