namespace Game.Extras;

/// <summary>A memory (or the place between life and death) to see again: its background view, seen on the story's step given.</summary>
public sealed class MemoryEntry
{
    public string view = "";
    public string title = "";
    public int step;
    public MomentPicture picture = new();

    /// <summary>The id of the title among the translations.</summary>
    public string TextId => "memories." + view;
}
