namespace Game.Dialogue.Commands;

/// <summary>A command that does its work inside the tap; the dialogue goes on right after it.</summary>
public interface IInstantCommand
{
    void Run(NewDialogueManager runner, string key);
}
