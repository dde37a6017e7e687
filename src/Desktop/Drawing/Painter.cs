using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The lowest drawing level: triangles and textured quads in window pixels, through the batcher.
/// Everything is submitted in the batcher's quad mode (a triangle is a quad with its last corner
/// repeated) with the texture set before the primitive begins, so a new draw call starts only when
/// the texture changes; that count is what the debug overlay shows.
/// </summary>
public sealed class Painter
{
    private uint _texture = uint.MaxValue;

    /// <summary>Texture switches this frame: close to the number of draw calls the batcher makes.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// The screen is drawn with premultiplied alpha (one blend mode for every kind of drawing); baking
    /// into a texture takes straight colours and lets the blend equation premultiply.
    /// </summary>
    public bool Premultiply { get; set; } = true;

    public void BeginFrame()
    {
        DrawCalls = 0;
        _texture = uint.MaxValue;
    }

    /// <summary>Forgets the current texture, after something else (a bake) used the batcher.</summary>
    public void Interrupted() => _texture = uint.MaxValue;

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
        Use(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0f, 0f);
        Put(a, ca);
        Put(b, cb);
        Put(c, cc);
        Put(d, cd);
        Rlgl.End();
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
        if (texture != _texture)
        {
            _texture = texture;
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
