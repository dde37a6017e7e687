using Game.Dialogue.Commands;
using Platform.Content;

namespace Game.Dialogue;

/// <summary>A conversation: its lines in playing order, line 0 first.</summary>
public sealed class NewDialogueData : DataAsset, IContentValidator
{
    public List<NewDialogueLine> lines = [];

    /// <summary>How much of what stands below the speakers' feet the street's shot shows (a car they speak of), world units.</summary>
    public float showBelowFeet;

    /// <summary>
    /// Lines to show, each with its text, and every line's command must run as written: a key that cannot would
    /// hold or skip the dialogue in play.
    /// </summary>
    public void Validate(ContentErrorSink errors)
    {
        // Nothing to show and nothing to tap: the dialogue would hold its step for ever.
        if (lines.Count == 0)
        {
            errors.Error(nameof(lines), $"dialogue \"{id}\" has no lines");
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i] is null)
            {
                errors.Error($"lines[{i}]", $"dialogue \"{id}\", line {i}: is null, not a line");
                continue;
            }
            // Two lines of one name would share one translation.
            if (lines[i].id.Length > 0 && !ids.Add(lines[i].id))
            {
                errors.Error($"lines[{i}].id", $"dialogue \"{id}\", line {i}: id \"{lines[i].id}\" is another line's too");
            }
            if (string.IsNullOrWhiteSpace(lines[i].text))
            {
                errors.Error($"lines[{i}].text", $"dialogue \"{id}\", line {i}: has no text to show");
            }
            var key = lines[i]?.eventKey;
            var problem = DialogueCommandTable.CheckLineKey(key);
            if (problem is not null)
            {
                errors.Error($"lines[{i}].eventKey", $"dialogue \"{id}\", line {i}: bad key \"{key}\": {problem}");
            }
            var acts = lines[i]?.acts ?? [];
            for (var k = 0; k < acts.Count; k++)
            {
                if (DialogueCommandTable.CheckActKey(acts[k]) is { } wrong)
                {
                    errors.Error($"lines[{i}].acts[{k}]", $"dialogue \"{id}\", line {i}: bad act \"{acts[k]}\": {wrong}");
                }
            }
        }
    }
}
