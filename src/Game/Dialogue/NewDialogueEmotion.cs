namespace Game.Dialogue;

/// <summary>Which of the speaker's faces a line shows; unknown values show the idle face. Narahat is troubled, Geryan weeps.</summary>
public enum NewDialogueEmotion
{
    Idle = 0,
    Asabani = 1,
    Khoshal = 2,
    Narahat = 3,
    Geryan = 4,
}
