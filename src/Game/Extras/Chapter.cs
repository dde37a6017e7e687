namespace Game.Extras;

/// <summary>A chapter of the story: a few steps in a row, under a name of their own.</summary>
public sealed class Chapter
{
    /// <summary>Its own name among the chapters, kept when it moves: its title's English is found by it.</summary>
    public string id = "";
    public string title = "";
    public int firstStep;
    public int lastStep;

    /// <summary>The first chapter begins with the intro, from the crash.</summary>
    public bool withIntro;

    public MomentPicture picture = new();

    /// <summary>The id of the title among the translations.</summary>
    public string TextId => "chapters." + id;
}
