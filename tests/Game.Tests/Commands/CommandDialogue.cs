using Game.Dialogue;
using Game.Tests.Dialogue;

namespace Game.Tests.Commands;

/// <summary>A dialogue of one line per command key, plus a closing line, as the command tests open it.</summary>
public static class CommandDialogue
{
    /// <summary>Opens it on the runner and waits until its first line is typed out.</summary>
    public static NewDialogueData Open(DialogueFixture runner, string?[] keys)
    {
        var dialogue = new NewDialogueData { id = "commands" };
        for (var i = 0; i < keys.Length; i++)
        {
            dialogue.lines.Add(new NewDialogueLine { text = "خط " + i, eventKey = keys[i] });
        }
        dialogue.lines.Add(new NewDialogueLine { text = "پایان" });
        runner.Open(dialogue);
        runner.FinishTyping();
        return dialogue;
    }
}
