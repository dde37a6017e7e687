using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Desktop;

/// <summary>
/// Draws the world through the main camera: sprites, character rigs and rain, in draw order (equal
/// orders keep the order they were enabled in), each at its object's position, rotation and scale.
/// </summary>
public sealed class WorldPass
{
    private readonly Painter _painter;
    private readonly ArtCache _arts;
    private readonly Dictionary<Rig, int[]> _boneOrder = [];
    private Component[] _items = new Component[128];
    private long[] _keys = new long[128];

    public WorldPass(Painter painter, ArtCache arts)
    {
        _painter = painter;
        _arts = arts;
    }

    public void Draw(GameHost host, Camera camera, RectF viewport)
    {
        var world = host.Drawing.World;
        var count = world.Count;
        if (_items.Length < count)
        {
            _items = new Component[Math.Max(count, _items.Length * 2)];
            _keys = new long[_items.Length];
        }
        for (var i = 0; i < count; i++)
        {
            _items[i] = world[i];
            _keys[i] = ((long)DrawRegistry.SortingOrderOf(world[i]) << 32) | (uint)i;
        }
        Array.Sort(_keys, _items, 0, count);

        var pixelsPerUnit = viewport.Height / (2f * camera.orthographicSize);
        var eye = camera.transform.position;
        var worldToScreen = Matrix3x2.CreateTranslation(-eye.X, -eye.Y) *
            Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit) *
            Matrix3x2.CreateTranslation(viewport.X + viewport.Width / 2f, viewport.Y + viewport.Height / 2f);

        var light = camera.ambientLight;
        for (var i = 0; i < count; i++)
        {
            var item = _items[i];
            _items[i] = null!;
            if (!item.isActiveAndEnabled)
            {
                continue;
            }
            var toScreen = item.transform.localToWorldMatrix * worldToScreen;
            switch (item)
            {
                case SpriteRenderer sprite when sprite.art is not null:
                    DrawArt(sprite.art, toScreen, sprite.unlit ? sprite.color : sprite.color * light);
                    break;
                case Skeleton skeleton when skeleton.rig is not null:
                    DrawSkeleton(skeleton, skeleton.rig, toScreen, skeleton.tint * light);
                    break;
                case ParticleEffect rain:
                    DrawParticles(rain, toScreen, rain.color * light);
                    break;
            }
        }
    }

    /// <summary>The content was loaded again: the old rigs are not drawn any more.</summary>
    public void ForgetRigs() => _boneOrder.Clear();

    /// <summary>Pixels per drawing unit along the larger axis of a placement.</summary>
    public static float ScaleOf(Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));

    public void DrawArt(Art art, Matrix3x2 toScreen, Platform.Drawing.Color tint)
    {
        if (tint.a <= 0f)
        {
            return;
        }
        var baked = _arts.Get(art, ScaleOf(toScreen));
        if (baked is null)
        {
            return;
        }
        var r = baked.Local;
        var slot = baked.Slot;
        _painter.TexturedQuad(slot.Texture,
            Vector2.Transform(new Vector2(r.X, r.Y), toScreen),
            Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen),
            Vector2.Transform(new Vector2(r.X, r.YMax), toScreen),
            slot.U0, baked.V0, slot.U1, baked.V1, _painter.Vertex(tint));
    }

    private void DrawSkeleton(Skeleton skeleton, Rig rig, Matrix3x2 toScreen, Platform.Drawing.Color tint)
    {
        var poses = skeleton.BoneLocal;
        var bones = rig.bones;
        if (poses.Length != bones.Count)
        {
            return;
        }
        foreach (var b in BoneOrder(rig))
        {
            var art = bones[b].art;
            if (art is not null)
            {
                DrawArt(art, poses[b] * toScreen, tint);
            }
        }
    }

    /// <summary>Bone indices by their order inside the rig, equal orders as listed.</summary>
    private int[] BoneOrder(Rig rig)
    {
        if (_boneOrder.TryGetValue(rig, out var order) && order.Length == rig.bones.Count)
        {
            return order;
        }
        var keys = new long[rig.bones.Count];
        order = new int[rig.bones.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
            keys[i] = ((long)rig.bones[i].order << 32) | (uint)i;
        }
        Array.Sort(keys, order);
        _boneOrder[rig] = order;
        return order;
    }

    private void DrawParticles(ParticleEffect rain, Matrix3x2 toScreen, Platform.Drawing.Color color)
    {
        var positions = rain.Positions;
        var velocities = rain.Velocities;
        var width = rain.width * ScaleOf(toScreen);
        for (var i = 0; i < positions.Length; i++)
        {
            var v = velocities[i];
            var speed = v.Length();
            if (speed < 1e-5f)
            {
                continue;
            }
            var tail = positions[i] - v * (rain.length / speed);
            _painter.Line(Vector2.Transform(tail, toScreen), Vector2.Transform(positions[i], toScreen), width, color);
        }
    }
}
