using System.Numerics;

namespace Game.Extras;

/// <summary>
/// The picture of a moment, made of the game's own drawings as its scene stands them: the part of the world
/// around <see cref="center"/>, <see cref="height"/> world units tall, in the card's frame.
/// </summary>
public sealed class MomentPicture
{
    public Vector2 center;
    public float height = 6f;
    public List<PictureLayer> layers = [];
}
