namespace Desktop.Text;

/// <summary>
/// A glyph rendered at one size, in an atlas page: where it is (its texture coordinates) and how it is
/// placed, in ems: its quad's left edge from the pen, its top from the baseline (negative is above) and
/// its size. Glyphs without ink (spaces) are not drawn; one not rendered yet is not <see cref="Ready"/>.
/// </summary>
public readonly record struct AtlasGlyph(uint Texture, float Left, float Top, float Width, float Height,
    float U0, float V0, float U1, float V1, bool Ink, bool Ready);
