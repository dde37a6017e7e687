using Platform.Drawing;

namespace Desktop.Drawing;

/// <summary>A drawing turned into pixels once, in an atlas page: which part of the drawing's space it covers, and how finely.</summary>
public sealed class BakedArt
{
    public BakedArt(AtlasSlot slot, RectF local, float v0, float v1, float pixelsPerUnit, bool atLimit)
    {
        Slot = slot;
        Local = local;
        V0 = v0;
        V1 = v1;
        PixelsPerUnit = pixelsPerUnit;
        AtLimit = atLimit;
    }

    /// <summary>The page and texture coordinates of the picture; u runs with the drawing's x.</summary>
    public AtlasSlot Slot { get; }

    /// <summary>The drawing-space rectangle the whole picture covers (the drawing plus a clear margin).</summary>
    public RectF Local { get; }

    /// <summary>Texture v at the bottom and at the top of <see cref="Local"/>.</summary>
    public float V0 { get; }
    public float V1 { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Baked at the largest size a page takes: a finer bake is not possible.</summary>
    public bool AtLimit { get; }
}
