namespace Game.Dialogue;

/// <summary>One line as the history shows it: who said it, with which face, and what.</summary>
public readonly record struct DialogueHistoryEntry(NewDialogueSpeaker Speaker, NewDialogueEmotion Emotion, string Text);
