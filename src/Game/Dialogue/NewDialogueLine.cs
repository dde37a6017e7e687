using Platform.Audio;

namespace Game.Dialogue;

/// <summary>One line of a dialogue: who speaks, where and how, what is said and heard, and the command run on leaving it.</summary>
public sealed class NewDialogueLine
{
    /// <summary>The line's own name, kept when the line moves or its words change: its translations are found by it.</summary>
    public string id = "";

    public NewDialogueSpeaker speaker = NewDialogueSpeaker.Amir;
    public NewDialogueSide side = NewDialogueSide.Left;
    public NewDialogueEmotion emotion = NewDialogueEmotion.Idle;

    /// <summary>Also paces the typing of the line when set.</summary>
    public AudioClip? voiceClip;

    public List<DialogueAmbientSound> ambientSounds = [];
    public bool stopAllAmbientSounds;
    public string text = "";

    /// <summary>Run when the player leaves the line; empty or missing means none.</summary>
    public string? eventKey;

    /// <summary>Run as the line is shown, in order: what the characters do while it is said (a pose, a prop's named event).</summary>
    public List<string> acts = [];
}
