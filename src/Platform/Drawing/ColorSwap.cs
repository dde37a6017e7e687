namespace Platform.Drawing;

/// <summary>One colour of a drawing replaced in a drawing made from it; opacity is kept.</summary>
public sealed class ColorSwap
{
    public Color from;
    public Color to;

    /// <summary>The same red, green and blue to the byte, whatever the opacity.</summary>
    public bool Matches(Color c) => Byte(c.r) == Byte(from.r) && Byte(c.g) == Byte(from.g) && Byte(c.b) == Byte(from.b);

    private static int Byte(float channel) => (int)MathF.Round(channel * 255f);
}
