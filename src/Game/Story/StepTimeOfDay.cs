namespace Game.Story;

/// <summary>From this story step on, the street is seen at this time of day (until a later entry).</summary>
public sealed class StepTimeOfDay
{
    public int fromStep;
    public TimeOfDay time;
}
