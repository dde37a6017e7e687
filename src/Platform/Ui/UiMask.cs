using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Clips what is drawn on its object's children to its object's rectangle: a picture made of drawings larger than its frame.</summary>
public sealed class UiMask : Component
{
}
