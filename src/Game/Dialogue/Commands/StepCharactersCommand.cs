using Game.Characters;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>
/// "INSTANTSPAWN:" and "HIDE_CHAR:": the step characters of the listed event ids (trimmed, empty ones
/// skipped) appear at their instant points or are hidden, with one bubble sound.
/// </summary>
public sealed class StepCharactersCommand(string prefix, bool show) : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        runner.PlayBubble();
        var spawner = CharacterSpawner.Instance;
        foreach (var id in DialogueCommandParser.Items(key, prefix, trim: true, skipEmpty: true))
        {
            if (!spawner.Exists())
            {
                continue;
            }
            if (show)
            {
                spawner.InstantSpawnCharacter(id);
            }
            else
            {
                spawner.InstantHideCharacter(id);
            }
        }
    }
}
