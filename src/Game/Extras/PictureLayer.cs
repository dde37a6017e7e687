using System.Numerics;
using Platform.Drawing;

namespace Game.Extras;

/// <summary>One of the game's drawings in a chapter's picture, where the scene stands it (its pivot, in world units) and in the moment's light.</summary>
public sealed class PictureLayer
{
    public Art? art;
    public Vector2 position;
    public Vector2 scale = Vector2.One;
    public Color color = Color.White;
}
