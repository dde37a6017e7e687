using Game.Menu;
using Game.Saves;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// The settings' three text sizes: a button each (normal, large, extra large, in that order), the chosen
/// one drawn as chosen. The choice is the player's comfort, saved at once in the preferences.
/// </summary>
public sealed class TextSizeSetting : Component
{
    public List<Image> buttons = [];
    public List<RtlTextLabel> labels = [];
    public Color chosenColor = Color.White;
    public Color otherColor = Color.White;
    public Color chosenText = Color.White;
    public Color otherText = new(0.23f, 0.16f, 0.12f);

    /// <summary>The stored size; anything but the three sizes (a hand-edited file) reads as normal.</summary>
    public static TextSize Stored(GameHost host)
    {
        var value = host.Preferences.Get(SaveKeys.TextSize);
        return Enum.IsDefined((TextSize)value) ? (TextSize)value : TextSize.Normal;
    }

    public void SetNormal() => Choose(TextSize.Normal);

    public void SetLarge() => Choose(TextSize.Large);

    public void SetExtraLarge() => Choose(TextSize.ExtraLarge);

    protected override void OnEnable() => ShowChosen(Stored(Host));

    private void Choose(TextSize size)
    {
        Host.Preferences.Set(SaveKeys.TextSize, (int)size);
        Host.Preferences.Save();
        ShowChosen(size);
    }

    private void ShowChosen(TextSize size) =>
        ChosenButtons.Show(buttons, labels, (int)size, chosenColor, otherColor, chosenText, otherText);
}
