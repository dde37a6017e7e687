using Platform.Scenes;

namespace Game.Flow;

/// <summary>
/// Scenery that scrolls toward +x for ever: a tile that has passed x = its width is put back one width
/// behind the rearmost, so a chain of tiles placed one width apart shows no gap. Two chains, each with its
/// own speed: the background and the road.
/// </summary>
public sealed class InfiniteBackground : Component
{
    public float speedBG = 2f;
    public float widthBG = 20f;

    /// <summary>From the tile furthest along the scroll (first) to the one furthest back.</summary>
    public List<Transform> backgrounds = [];

    public float speedRoad = 2f;
    public float widthRoad = 20f;
    public List<Transform> roadTiles = [];

    protected override void Update()
    {
        Move(backgrounds, speedBG);
        Recycle(backgrounds, widthBG);
        Move(roadTiles, speedRoad);
        Recycle(roadTiles, widthRoad);
    }

    private void Move(List<Transform> tiles, float speed)
    {
        var step = speed * Host.Time.deltaTime;
        foreach (var tile in tiles)
        {
            if (tile.Exists())
            {
                var position = tile.position;
                tile.position = position with { X = position.X + step };
            }
        }
    }

    /// <summary>At most one tile a frame; the threshold is a place in the world, not a distance travelled.</summary>
    private static void Recycle(List<Transform> tiles, float width)
    {
        if (tiles.Count == 0)
        {
            return;
        }
        var first = tiles[0];
        if (!first.Exists() || first.position.X < width)
        {
            return;
        }
        tiles.RemoveAt(0);
        var last = tiles.Count > 0 ? tiles[^1] : first;
        var behind = last.position;
        first.position = behind with { X = behind.X - width };
        tiles.Add(first);
    }
}
