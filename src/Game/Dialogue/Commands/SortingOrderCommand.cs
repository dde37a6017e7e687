/*
 * Looks up each object listed in the key and writes the order given at construction to its
 * skeletons, so one class serves rows that differ only in prefix, order and log texts.
 */
using Platform.Drawing;

namespace Game.Dialogue.Commands;

/// <summary>"ENABLE_CHAR:" and "DISABLE_CHAR:": one draw order for every skeleton of each named object, hidden parts included.</summary>
public sealed class SortingOrderCommand(string prefix, int order, string notFound, string done) : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        var host = runner.Host;
        var items = DialogueCommandParser.Items(key, prefix, trim: false, skipEmpty: false);
        // Sounds once per command, before any lookup, so even when no object is found.
        runner.PlayBubble();
        var skeletons = new List<Skeleton>();
        foreach (var item in items)
        {
            var obj = host.Scenes.Find(item.Trim());
            if (obj is null)
            {
                // Logs the item untrimmed, though the lookup trimmed it.
                host.Log.Warning(notFound + item);
                continue;
            }
            skeletons.Clear();
            obj.GetComponentsInChildren(skeletons, includeInactive: true);
            foreach (var skeleton in skeletons)
            {
                skeleton.sortingOrder = order;
            }
            host.Log.Info(done + obj.name);
        }
    }
}
