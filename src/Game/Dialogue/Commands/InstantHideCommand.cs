using Game.Characters;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"INSTANTHIDE:": hides one step character. The id is passed as written: a space after the colon stays part of it.</summary>
public sealed class InstantHideCommand : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        if (CharacterSpawner.Instance.Exists())
        {
            CharacterSpawner.Instance.InstantHideCharacter(DialogueCommandParser.Arguments(key, DialogueCommandParser.InstantHidePrefix));
        }
    }
}
