using Platform.Drawing;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// Something nobody stands in (a planter on the kerb, the counter a clerk keeps): the staging check keeps the story's
/// points and stops off it, and its watch reports a figure standing there.
/// </summary>
public sealed class KeepClear : Component
{
    /// <summary>Its drawing; the one on the same object when unset.</summary>
    public SpriteRenderer? sprite;

    /// <summary>The world box nobody stands in: its drawing's, without its shadow on the ground.</summary>
    public RectF Area
    {
        get
        {
            var drawing = sprite.Exists() ? sprite : GetComponent<SpriteRenderer>();
            return drawing.Exists() ? drawing.bounds : new RectF(transform.position.X, transform.position.Y, 0f, 0f);
        }
    }
}
