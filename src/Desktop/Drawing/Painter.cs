using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Drawing;

/// <summary>
/// The lowest drawing level: triangles and textured quads in window pixels, through the batcher.
/// Everything is submitted in the batcher's quad mode (a triangle is a quad with its last corner
/// repeated) with the texture set before the primitive begins, so a new draw call starts only when
/// the texture changes. Solid shapes take the white texel every atlas page keeps, from whichever page
/// is in use, so they never start one; what does is counted for the debug overlay and the benchmarks.
/// </summary>
public sealed class Painter
{
    // The batcher draws this many quads in one call at most (its default buffer); more start another.
    private const int BatchQuads = 8192;

    private uint _texture = uint.MaxValue;

    // The screen's clip while a mask is drawn; a bake meanwhile draws into its own target, unclipped.
    private Platform.Drawing.RectF? _clip;
    private uint _home = uint.MaxValue;
    private Vector2 _white;
    private int _quads;

    /// <summary>Draw calls this frame: texture changes, and batches that filled up.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// The screen is drawn with premultiplied alpha (one blend mode for every kind of drawing); baking
    /// into a texture takes straight colours and lets the blend equation premultiply.
    /// </summary>
    public bool Premultiply { get; private set; } = true;

    /// <summary>Where each texture a frame draws from has a white texel; the default texture is white all over.</summary>
    public Dictionary<uint, Vector2> WhiteTexels { get; set; } = [];

    /// <summary>While muted nothing is drawn or counted: a pass walks the frame only to find what it needs.</summary>
    public bool Muted { get; set; }

    /// <summary>A new frame, whose solid shapes start on <paramref name="home"/>.</summary>
    public void BeginFrame(uint home)
    {
        DrawCalls = 0;
        _quads = 0;
        _texture = uint.MaxValue;
        _home = home;
    }

    /// <summary>Drawing into a bake: straight colours, solid shapes from the default white texture.</summary>
    public void BeginBake()
    {
        if (_clip is not null)
        {
            Scissor(null);
        }
        Premultiply = false;
        _texture = uint.MaxValue;
    }

    /// <summary>Back to the screen after a bake, which used the batcher in between.</summary>
    public void EndBake()
    {
        Premultiply = true;
        _texture = uint.MaxValue;
        if (_clip is not null)
        {
            Scissor(_clip);
        }
    }

    private static void Scissor(Platform.Drawing.RectF? screen)
    {
        if (screen is { } r)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    public RlColor Vertex(Platform.Drawing.Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        var m = Premultiply ? a : 1f;
        return new RlColor(
            ToByte(c.r * m),
            ToByte(c.g * m),
            ToByte(c.b * m),
            ToByte(a));
    }

    /// <summary>The same colour with no coverage: the outer edge of an anti-aliasing fringe.</summary>
    public RlColor Transparent(Platform.Drawing.Color c) => Premultiply ? default : Vertex(c.WithAlpha(0f));

    public void Triangle(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc) =>
        SolidQuad(a, ca, b, cb, c, cc, c, cc);

    /// <summary>Two triangles: a-b-c and a-c-d.</summary>
    public void SolidQuad(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc, Vector2 d, RlColor cd)
    {
        if (Muted)
        {
            return;
        }
        var texture = _texture != uint.MaxValue ? _texture : Premultiply && _home != uint.MaxValue ? _home : Rlgl.GetTextureIdDefault();
        Use(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(_white.X, _white.Y);
        Put(a, ca);
        Put(b, cb);
        Put(c, cc);
        Put(d, cd);
        Rlgl.End();
    }

    /// <summary>What follows is drawn only inside the window rectangle, until a clip of null; masks do not nest.</summary>
    public void Clip(Platform.Drawing.RectF? screen)
    {
        if (Muted)
        {
            return;
        }
        // What was batched before is drawn unclipped; the scissor starts a draw call of its own.
        DrawCalls++;
        _clip = screen;
        Scissor(screen);
    }

    public void FillRect(float x, float y, float width, float height, RlColor color) =>
        SolidQuad(new Vector2(x, y), color, new Vector2(x + width, y), color,
            new Vector2(x + width, y + height), color, new Vector2(x, y + height), color);

    /// <summary>
    /// A textured quad: corners p00 (u0, v0), p10 (u1, v0), p11 (u1, v1), p01 (u0, v1), in any orientation.
    /// </summary>
    public void TexturedQuad(uint texture, Vector2 p00, Vector2 p10, Vector2 p11, Vector2 p01,
        float u0, float v0, float u1, float v1, RlColor tint)
    {
        if (Muted)
        {
            return;
        }
        Use(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(p00.X, p00.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(p10.X, p10.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(p11.X, p11.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(p01.X, p01.Y);
        Rlgl.End();
    }

    /// <summary>
    /// A straight streak with soft edges: a solid core and a one-pixel fringe on each side. Lines
    /// thinner than a pixel keep one pixel of width and fade instead.
    /// </summary>
    public void Line(Vector2 from, Vector2 to, float width, Platform.Drawing.Color color)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-4f)
        {
            return;
        }
        var normal = new Vector2(-along.Y, along.X) / length;
        if (width < 1f)
        {
            color = color.WithAlpha(color.a * width);
            width = 1f;
        }
        var solid = Vertex(color);
        var clear = Transparent(color);
        var core = normal * MathF.Max(width / 2f - 0.5f, 0f);
        var edge = normal * (width / 2f + 0.5f);
        SolidQuad(from - core, solid, to - core, solid, to + core, solid, from + core, solid);
        SolidQuad(from + core, solid, to + core, solid, to + edge, clear, from + edge, clear);
        SolidQuad(from - edge, clear, to - edge, clear, to - core, solid, from - core, solid);
    }

    private void Use(uint texture)
    {
        if (texture != _texture || ++_quads > BatchQuads)
        {
            _texture = texture;
            _white = WhiteTexels.GetValueOrDefault(texture, new Vector2(0.5f));
            _quads = 1;
            DrawCalls++;
        }
        Rlgl.SetTexture(texture);
    }

    private static void Put(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
