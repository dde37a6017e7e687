using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Menu;

/// <summary>A settings row of buttons of which one is chosen (a text size, a language): the chosen one drawn in its colours.</summary>
public static class ChosenButtons
{
    public static void Show(List<Image> buttons, List<RtlTextLabel> labels, int chosen, Color chosenColor, Color otherColor, Color chosenText, Color otherText)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var isChosen = i == chosen;
            if (buttons[i].Exists())
            {
                buttons[i].color = isChosen ? chosenColor : otherColor;
            }
            if (i < labels.Count && labels[i].Exists())
            {
                labels[i].color = isChosen ? chosenText : otherText;
            }
        }
    }
}
