namespace Game.Dialogue;

/// <summary>The dialogue panel at one text size: the letters' size, and how many lines it holds (it grows to hold them).</summary>
public sealed class PanelTextSize
{
    public float fontSize = 54f;
    public int maxLines = 3;
}
