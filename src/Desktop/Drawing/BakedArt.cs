using Platform.Drawing;
using Raylib_cs;

namespace Desktop;

/// <summary>A drawing turned into a texture once: which part of the drawing's space it covers, and how finely.</summary>
public sealed class BakedArt
{
    public BakedArt(Texture2D texture, RectF local, float v0, float v1, float pixelsPerUnit, bool atLimit)
    {
        Texture = texture;
        Local = local;
        V0 = v0;
        V1 = v1;
        PixelsPerUnit = pixelsPerUnit;
        AtLimit = atLimit;
    }

    public Texture2D Texture { get; }

    /// <summary>The drawing-space rectangle the whole texture covers (the drawing plus a clear margin).</summary>
    public RectF Local { get; }

    /// <summary>Texture v at the bottom and at the top of <see cref="Local"/>.</summary>
    public float V0 { get; }
    public float V1 { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Baked at the largest texture allowed: a finer bake is not possible.</summary>
    public bool AtLimit { get; }
}
