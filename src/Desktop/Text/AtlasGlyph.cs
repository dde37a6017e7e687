namespace Desktop;

/// <summary>
/// Where a glyph sits in the atlas (texture coordinates, padding included) and how it is placed, in
/// ems: its quad's left edge from the pen, its top from the baseline (negative is above) and its size
/// (the pen's advance is the metrics'). Glyphs without ink (spaces) are not drawn.
/// </summary>
public readonly record struct AtlasGlyph(float Left, float Top, float Width, float Height,
    float U0, float V0, float U1, float V1, bool Ink);
