/*
 * One handler serves both commands: DialogueCommandTable builds it once per prefix, and the prefix
 * drives both the parsing and the warning, so it must match its row's key.
 */
using Platform.Drawing;

namespace Game.Dialogue.Commands;

/// <summary>"WEAR:who:thing" and "TAKE_OFF:who:thing": every look of the character puts the thing on, or takes it off.</summary>
public sealed class WearCommand(string prefix, bool on) : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        var host = runner.Host;
        if (!DialogueCommandParser.TryParseWear(key, prefix, out var name, out var item, out var problem))
        {
            host.Log.Error(DialogueCommandParser.InvalidKey(key, problem));
            return;
        }
        var character = host.Scenes.Find(name);
        if (character is null)
        {
            host.Log.Warning(prefix + " character not found : " + name);
            return;
        }
        var looks = new List<Skeleton>();
        // Looks that are inactive now change too, so the character stays consistent when another
        // is shown.
        character.GetComponentsInChildren(looks, includeInactive: true);
        foreach (var look in looks)
        {
            // "WEAR:who:thing" passes true here, "TAKE_OFF:who:thing" false.
            look.Wear(item, on);
        }
    }
}
