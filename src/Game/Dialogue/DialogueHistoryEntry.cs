namespace Game.Dialogue;

/// <summary>One line as the history shows it: who said it, with which face, and the line (its words in the language shown when it is drawn).</summary>
public readonly record struct DialogueHistoryEntry(NewDialogueSpeaker Speaker, NewDialogueEmotion Emotion, NewDialogueLine Line)
{
    /// <summary>The line's Persian.</summary>
    public string Text => Line.text;
}
