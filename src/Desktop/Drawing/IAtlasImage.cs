namespace Desktop.Drawing;

/// <summary>
/// A picture on its way into the atlas pages: its size is known before its pixels are made, so a whole
/// frame's pictures can be laid out together; then it is filled and told where it went.
/// </summary>
public interface IAtlasImage
{
    /// <summary>Which pages it goes to, and where in the frame's drawing order it was first asked for.</summary>
    AtlasGroup Group { get; }
    int Order { get; }

    int Width { get; }
    int Height { get; }

    /// <summary>Premultiplied RGBA rows of <see cref="Width"/> pixels, the first at v = 0 of its place.</summary>
    void Fill(Span<byte> rgba);

    void Placed(AtlasSlot slot);
}
