using Platform.Drawing;

namespace Game.Story;

/// <summary>How the street looks at one time of day: its sky, the light everything else is seen in, how bright the lamps burn, and how much of the sky its dialogues show.</summary>
public sealed class TimeOfDayLook
{
    public TimeOfDay time;

    /// <summary>The sky drawing shown at this time; skies of different looks need different draw orders, so one can fade over another.</summary>
    public SpriteRenderer? sky;

    public Color light = Color.White;

    /// <summary>0 (off) to 1 (burning).</summary>
    public float lamps;

    /// <summary>How high above the feet the dialogues' shots of the street reach (to show the sky over the roofs, at night), world units; 0 for no more than the speakers.</summary>
    public float dialogueSky;
}
