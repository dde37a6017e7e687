namespace Game.Dialogue;

/// <summary>Which of the speaker's four pictures a line shows; unknown values show the idle face.</summary>
public enum NewDialogueEmotion
{
    Idle = 0,
    Asabani = 1,
    Khoshal = 2,
    Narahat = 3,
}
