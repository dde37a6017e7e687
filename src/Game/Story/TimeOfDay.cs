namespace Game.Story;

/// <summary>The light a step of the story is played in.</summary>
public enum TimeOfDay
{
    Day,
    Morning,
    Afternoon,
    Sunset,
    Dusk,
    Night,
    Overcast,
}
