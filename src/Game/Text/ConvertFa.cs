using Platform.Scenes;
using Platform.Ui;

namespace Game.Text;

/// <summary>Shapes, once when it starts, the Persian text of the plain label on its object.</summary>
public sealed class ConvertFa : Component
{
    protected override void Start()
    {
        TextLabel? label = GetComponent<TextLabel>();
        if (label is null)
        {
            Host.Log.Warning("ConvertFa: no text label on " + sceneObject.name);
            return;
        }

        label.text = Fa.faConvert(label.text);
    }
}
