/*
 * Works in two stages: the saved followers are deleted and written out first, so this happens even
 * when no id is found, and then each id is looked up in the spawn controller's database and its
 * record handed to CharacterSpawner.
 */
using Game.Characters;
using Game.Saves;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"STOP_FOLLOW:": forgets every saved follower, whichever ids the key names, then stops the named ones.</summary>
public sealed class StopFollowCommand : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        var host = runner.Host;
        host.Settings.DeleteKey(SaveKeys.Followers);
        host.Settings.Save();
        host.Log.Info("HandleStopFollow CALLED ");
        var controller = DialogueSpawnController.Instance;
        // Without a controller there is no database, and each id ends in the warning below.
        var database = controller.Exists() ? controller.database : null;
        foreach (var id in DialogueCommandParser.Items(key, DialogueCommandParser.StopFollowPrefix, trim: true, skipEmpty: false))
        {
            var record = database?.Get(id);
            if (record is null)
            {
                host.Log.Warning("STOP_FOLLOW character not found : " + id);
                continue;
            }
            // Without a spawner a known id is passed over with no log.
            if (CharacterSpawner.Instance.Exists())
            {
                CharacterSpawner.Instance.StopFollow(record);
            }
        }
    }
}
