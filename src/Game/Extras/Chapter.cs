namespace Game.Extras;

/// <summary>A chapter of the story: a few steps in a row, under a name of their own.</summary>
public sealed class Chapter
{
    public string title = "";
    public int firstStep;
    public int lastStep;

    /// <summary>The first chapter begins with the intro, from the crash.</summary>
    public bool withIntro;

    public MomentPicture picture = new();
}
