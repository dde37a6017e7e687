namespace Game.Dialogue.Commands;

/// <summary>"HIDE_CUT_CHAR:": deactivates the named objects, with the bubble sound for each one found.</summary>
public sealed class HideCutCharCommand : IInstantCommand
{
    public void Run(NewDialogueManager runner, string key)
    {
        foreach (var name in DialogueCommandParser.Items(key, DialogueCommandParser.HideCutCharPrefix, trim: true, skipEmpty: false))
        {
            var obj = runner.Host.Scenes.Find(name);
            if (obj is null)
            {
                runner.Host.Log.Warning("CUT CHARACTER NOT FOUND : " + name);
                continue;
            }
            runner.PlayBubble();
            obj.SetActive(false);
        }
    }
}
