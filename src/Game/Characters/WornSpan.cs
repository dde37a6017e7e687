namespace Game.Characters;

/// <summary>A thing a character wears over some of the story's steps (from one to another, both included).</summary>
public sealed class WornSpan
{
    public string item = "";
    public int fromStep;
    public int toStep = int.MaxValue;
}
