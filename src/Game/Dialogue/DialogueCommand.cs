namespace Game.Dialogue;

/// <summary>What an event key asks for, one value per row of the command table, in its order.</summary>
public enum DialogueCommand
{
    /// <summary>An empty key, or a story step key that no step command takes.</summary>
    None,
    Exit,
    Spawn,
    InstantSpawn,
    InstantHide,
    Fade,
    Background,
    BackgroundReturn,
    CrashBackground,
    OneWeekLater,
    HideChar,
    MoveCharCut,
    EnableChar,
    DisableChar,
    FaceRel,
    PhoneRing,
    FadeChar,
    EndGame,
    HideCutChar,
    StopFollow,
    BackgroundBlack,
    NamedEvent,
}
