namespace Game.Dialogue;

/// <summary>How large the player wants the dialogue's text, chosen in the settings.</summary>
public enum TextSize
{
    Normal = 0,
    Large = 1,
    ExtraLarge = 2,
}
