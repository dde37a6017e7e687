namespace Game.Story;

/// <summary>The story's step numbers that the code gives a meaning, each written once.</summary>
public static class StorySteps
{
    /// <summary>Left by the delivery loop once its last package is delivered, not by its dialogue; it has no interaction point.</summary>
    public const int Delivery = 1;

    /// <summary>Teymoor carries his balloon from this step on.</summary>
    public const int TeymoorBalloon = 13;

    /// <summary>The rain begins with this step's dialogue, or its memory, and falls up to <see cref="LastRainy"/>.</summary>
    public const int FirstRainy = 19;

    /// <summary>Teymoor holds his umbrella from this step on.</summary>
    public const int TeymoorUmbrella = 19;

    /// <summary>Paying on this step or later puts on the dark outfit the stranger asked for.</summary>
    public const int ThiefOutfit = 20;

    /// <summary>Amir keeps his own look up to this step; after it he wears the thief's.</summary>
    public const int LastNormalLook = 20;

    /// <summary>The step on which Amir gives the thief's clothes back; a game resumed after it shows him in his own.</summary>
    public const int LastThiefLook = 25;

    public const int LastRainy = 23;

    /// <summary>Reaching this step stops the rain.</summary>
    public const int RainStops = 24;

    /// <summary>Teymoor wears his hat from this step on.</summary>
    public const int TeymoorHat = 24;

    /// <summary>The last step: the story goes on by walking, with neither interaction point nor indicator.</summary>
    public const int Final = 29;
}
