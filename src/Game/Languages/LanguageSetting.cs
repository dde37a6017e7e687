using Game.Menu;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Languages;

/// <summary>
/// The settings' two languages: a button each (Persian, English, in that order, each named in its own
/// language), the chosen one drawn as chosen. A choice is saved and shown at once.
/// </summary>
public sealed class LanguageSetting : Component
{
    public List<Image> buttons = [];
    public List<RtlTextLabel> labels = [];
    public Color chosenColor = Color.White;
    public Color otherColor = Color.White;
    public Color chosenText = Color.White;
    public Color otherText = new(0.23f, 0.16f, 0.12f);

    private Action? _changed;

    public void SetPersian() => GameLanguage.Set(Host, Language.Persian);

    public void SetEnglish() => GameLanguage.Set(Host, Language.English);

    protected override void OnEnable()
    {
        _changed ??= ShowChosen;
        GameLanguage.Listen(Host, _changed);
        ShowChosen();
    }

    protected override void OnDisable()
    {
        if (_changed is not null)
        {
            GameLanguage.StopListening(Host, _changed);
        }
    }

    private void ShowChosen() =>
        ChosenButtons.Show(buttons, labels, (int)GameLanguage.Current(Host), chosenColor, otherColor, chosenText, otherText);
}
