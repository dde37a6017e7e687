namespace Game.Story;

/// <summary>Words of a line that name something the picture must show (a seat, a hand held, a phone), and the poses that show it.</summary>
public sealed class ActingCue
{
    /// <summary>What the words name, for the author ("sitting", "a hand held").</summary>
    public string what = "";

    /// <summary>Any of these in a line's text names it; each is matched as written.</summary>
    public List<string> words = [];

    /// <summary>Someone in one of these poses, as the line is said or on the next line, shows it.</summary>
    public List<string> poses = [];
}
