using Platform.Audio.Voices;

namespace Game.Dialogue;

/// <summary>How one speaker is called on the dialogue panel and in the history, and the voice the game speaks their lines in.</summary>
public sealed class DialogueSpeakerName
{
    public NewDialogueSpeaker speaker;
    public string name = "";

    /// <summary>What Amir calls them from <see cref="knownFrom"/> on, once he has met them (a stranger gets a name); empty keeps the name.</summary>
    public string knownName = "";
    public int knownFrom = int.MaxValue;

    /// <summary>The timbre of their spoken lines; without one their lines are silent unless a line brings its own clip.</summary>
    public VoiceTimbre? voice;
}
