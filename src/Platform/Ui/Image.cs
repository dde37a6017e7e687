using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>A picture (or a plain colour when it has none) filling its object's rectangle.</summary>
public sealed class Image : Component
{
    public Art? art;
    public Color color = Color.White;

    /// <summary>Rounded corners, in canvas units, for plain colour panels.</summary>
    public float cornerRadius;

    /// <summary>A target takes presses: they do not reach the world behind it.</summary>
    public bool raycastTarget;

    public bool preserveAspect;

    /// <summary>The art drawn mirrored left for right (a picture that points the way a page reads).</summary>
    public bool mirrored;
}
