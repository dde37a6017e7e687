using Platform.Scenes;

namespace Game.Text;

/// <summary>Publishes the table shaper to the plain labels that show Persian text, such as a gift's reason.</summary>
public sealed class PersianLang : Component
{
    public static PersianLang? Instance { get; private set; }

    public PersianChar? convertor;

    /// <summary>Shaped display-order text for a plain left-to-right label.</summary>
    public string GetText(string? text)
    {
        // A caller in the same frame as this component's creation comes before its start.
        convertor ??= new PersianChar();
        return convertor.DisplayPersianText(text);
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        convertor ??= new PersianChar();
    }
}
