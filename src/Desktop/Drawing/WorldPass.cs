using System.Numerics;
using Desktop.Text;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Text;
using Platform.Ui;

namespace Desktop.Drawing;

/// <summary>
/// Draws the world through the main camera: sprites, character rigs, rain and texts, in draw order (equal
/// orders keep the order they were enabled in), each at its object's position, rotation and scale (texts
/// stay upright and unmirrored, their glyphs from the atlas).
/// Drawings far outside the view are neither drawn nor baked.
/// </summary>
public sealed class WorldPass
{
    // How far a text's shadow falls, down and to the right, in ems.
    private const float ShadowEms = 0.06f;

    // How much thicker bold strokes are, in ems.
    private const float BoldEms = 0.035f;

    // Beside the view, this much of its width (and height) is baked with it: what a walk brings in next.
    private const float KeptWidths = 0.5f;
    private const float KeptHeights = 0.25f;

    private readonly Painter _painter;
    private readonly ArtCache _arts;
    private readonly TextCache _texts;
    private readonly Dictionary<Rig, int[]> _boneOrder = [];
    private readonly Dictionary<Art, RectF> _bounds = [];
    private RectF _kept;
    private Component[] _items = new Component[128];
    private long[] _keys = new long[128];

    public WorldPass(Painter painter, ArtCache arts, TextCache texts)
    {
        _painter = painter;
        _arts = arts;
        _texts = texts;
    }

    /// <summary>Texts are skipped when there is no font (the renderer says so on screen).</summary>
    public GlyphAtlas? Atlas { get; set; }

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
        var eye = camera.Eye;
        var worldToScreen = Matrix3x2.CreateTranslation(-eye.X, -eye.Y) *
            Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit) *
            Matrix3x2.CreateTranslation(viewport.X + viewport.Width / 2f, viewport.Y + viewport.Height / 2f);

        // What is about to come into view is baked with what is in it; what is farther is left out.
        _kept = new RectF(viewport.X - viewport.Width * KeptWidths, viewport.Y - viewport.Height * KeptHeights,
            viewport.Width * (1f + 2f * KeptWidths), viewport.Height * (1f + 2f * KeptHeights));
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
                    DrawArtNearView(sprite.art, toScreen, sprite.unlit ? sprite.color : sprite.color * light);
                    break;
                case Skeleton skeleton when skeleton.rig is not null:
                    DrawSkeleton(skeleton, skeleton.rig, toScreen, skeleton.tint * light);
                    break;
                case ParticleEffect rain:
                    DrawParticles(rain, toScreen, rain.color * light);
                    break;
                case WorldText text when Atlas is not null:
                    DrawText(text, Atlas, toScreen, light);
                    break;
            }
        }
    }

    /// <summary>The content was loaded again: the old rigs are not drawn any more.</summary>
    public void ForgetRigs()
    {
        _boneOrder.Clear();
        _bounds.Clear();
    }

    /// <summary>Pixels per drawing unit along the larger axis of a placement.</summary>
    public static float ScaleOf(Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>A drawing of the world, unless it lies far outside the view.</summary>
    private void DrawArtNearView(Art art, Matrix3x2 toScreen, Platform.Drawing.Color tint)
    {
        if (!_bounds.TryGetValue(art, out var bounds))
        {
            bounds = art.Bounds();
            _bounds[art] = bounds;
        }
        var a = Vector2.Transform(new Vector2(bounds.X, bounds.Y), toScreen);
        var b = Vector2.Transform(new Vector2(bounds.XMax, bounds.Y), toScreen);
        var c = Vector2.Transform(new Vector2(bounds.XMax, bounds.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(bounds.X, bounds.YMax), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (max.X < _kept.X || min.X > _kept.XMax || max.Y < _kept.Y || min.Y > _kept.YMax)
        {
            return;
        }
        DrawArt(art, toScreen, tint);
    }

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
        // The props of a pose go in among the bones by their order: a phone before the face, a parcel behind the arm.
        var pose = skeleton.Pose;
        var leaving = skeleton.LeavingPose;
        var poseTint = tint with { a = tint.a * skeleton.PoseWeight };
        var leavingTint = tint with { a = tint.a * skeleton.LeavingWeight };
        var poseProps = 0;
        var leavingProps = 0;
        var worn = 0;
        foreach (var b in BoneOrder(rig))
        {
            var order = bones[b].order;
            poseProps = DrawProps(pose?.props, skeleton.PropLocal, poseProps, order, toScreen, poseTint);
            leavingProps = DrawProps(leaving?.props, skeleton.LeavingPropLocal, leavingProps, order, toScreen, leavingTint);
            worn = DrawProps(skeleton.Worn, skeleton.WornLocal, worn, order, toScreen, tint);
            var art = bones[b].art;
            if (art is not null)
            {
                DrawArtNearView(art, poses[b] * toScreen, tint);
            }
        }
        DrawProps(pose?.props, skeleton.PropLocal, poseProps, int.MaxValue, toScreen, poseTint);
        DrawProps(leaving?.props, skeleton.LeavingPropLocal, leavingProps, int.MaxValue, toScreen, leavingTint);
        DrawProps(skeleton.Worn, skeleton.WornLocal, worn, int.MaxValue, toScreen, tint);
    }

    /// <summary>
    /// Draws the props of a pose (or the things worn) not drawn yet (a mask of those drawn) that go behind a bone
    /// of the given order; returns the mask with them.
    /// </summary>
    private int DrawProps(IReadOnlyList<RigBone>? props, Matrix3x2[] places, int drawn, int beforeOrder, Matrix3x2 toScreen, Platform.Drawing.Color tint)
    {
        if (props is null || tint.a <= 0f)
        {
            return drawn;
        }
        for (var i = 0; i < props.Count && i < places.Length && i < 31; i++)
        {
            if ((drawn & (1 << i)) != 0 || props[i].order >= beforeOrder)
            {
                continue;
            }
            drawn |= 1 << i;
            if (props[i].art is { } art)
            {
                DrawArtNearView(art, places[i] * toScreen, tint);
            }
        }
        return drawn;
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

    /// <summary>The lines centred on the object's place in height, each placed along by the alignment.</summary>
    private void DrawText(WorldText label, GlyphAtlas atlas, Matrix3x2 toScreen, Platform.Drawing.Color light)
    {
        var color = label.color * light;
        var size = label.ShownFontSize;
        if (color.a <= 0f || size <= 0f)
        {
            return;
        }
        var lines = _texts.For(label);
        lines.Sync(label.Lines, atlas);
        var pixelsPerEm = size * ScaleOf(toScreen);
        var anchor = toScreen.Translation;
        // Half of what the lines take (from the top of the first to the lowest marks of the last) is above the anchor.
        var baseline = anchor.Y - LineSpacing.HeightOf(lines.Count, pixelsPerEm) / 2f + LineSpacing.BaselineEms * pixelsPerEm;
        var shadow = label.shadowColor * light;
        var shadowOffset = ShadowEms * pixelsPerEm;
        for (var i = 0; i < lines.Count; i++)
        {
            var run = lines[i];
            var width = run.WidthEms * pixelsPerEm;
            var x = label.alignment switch
            {
                TextAlign.Right => anchor.X - width,
                TextAlign.Left => anchor.X,
                _ => anchor.X - width / 2f,
            };
            if (shadow.a > 0f)
            {
                DrawRun(atlas, run, x + shadowOffset, baseline + shadowOffset, pixelsPerEm, label.bold, _painter.Vertex(shadow));
            }
            DrawRun(atlas, run, x, baseline, pixelsPerEm, label.bold, _painter.Vertex(color));
            baseline += LineSpacing.LineHeightEms * pixelsPerEm;
        }
    }

    /// <summary>Bold is the line drawn again a little to the side and below: strokes thicken across and along.</summary>
    private void DrawRun(GlyphAtlas atlas, TextRun run, float x, float baseline, float pixelsPerEm, bool bold, Raylib_cs.Color tint)
    {
        atlas.Draw(_painter, run.Glyphs, x, baseline, pixelsPerEm, tint);
        if (bold)
        {
            var offset = BoldEms * pixelsPerEm;
            atlas.Draw(_painter, run.Glyphs, x + offset, baseline, pixelsPerEm, tint);
            atlas.Draw(_painter, run.Glyphs, x, baseline + offset, pixelsPerEm, tint);
            atlas.Draw(_painter, run.Glyphs, x + offset, baseline + offset, pixelsPerEm, tint);
        }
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
