namespace Game.Dialogue;

/// <summary>The portrait slot of the dialogue panel; every value other than Left counts as Right.</summary>
public enum NewDialogueSide
{
    Left = 0,
    Right = 1,
}
