using Platform.Routines;

namespace Game.Dialogue.Commands;

/// <summary>
/// A command that runs across frames on the runner. Its row says which flags are held around it and
/// whether the dialogue goes on when it is done; the body does only the command's own work.
/// </summary>
public interface IRoutineCommand
{
    IEnumerator<Wait> Run(NewDialogueManager runner, string key);
}
