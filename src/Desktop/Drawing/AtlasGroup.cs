namespace Desktop.Drawing;

/// <summary>The two kinds of pages: the world's drawings, and the on-screen layouts' pictures with their text.</summary>
public enum AtlasGroup
{
    World,
    Ui,
}
