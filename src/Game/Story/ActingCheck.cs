using Game.Dialogue;
using Game.Dialogue.Commands;
using Platform.Content;

namespace Game.Story;

/// <summary>
/// Beside the staging: a line whose text names a pose or a prop from the authored cues ("بشین", "الو", a hand
/// held) must be acted, so that no line describes what the picture contradicts. Someone must hold one of the
/// cue's poses as the line is said or on the line after it: taken by the lines' acts and keys, cleared by
/// them, or held from the start (a cast member placed seated, a figure of a view that sits).
/// </summary>
public sealed class ActingCheck
{
    private readonly ActingCues _cues;
    private readonly ContentErrorSink _errors;

    public ActingCheck(ActingCues cues, ContentErrorSink errors)
    {
        _cues = cues;
        _errors = errors;
    }

    /// <param name="held">Who holds which pose as the dialogue begins: object name to pose.</param>
    public void Check(NewDialogueData dialogue, IReadOnlyDictionary<string, string> held)
    {
        var poses = new Dictionary<string, string>(held, StringComparer.Ordinal);
        var shown = new List<HashSet<string>>();
        foreach (var line in dialogue.lines)
        {
            foreach (var key in line?.acts ?? [])
            {
                Apply(key, poses);
            }
            shown.Add(new HashSet<string>(poses.Values, StringComparer.Ordinal));
            if (line?.eventKey is { Length: > 0 } eventKey)
            {
                Apply(eventKey, poses);
            }
        }
        for (var i = 0; i < dialogue.lines.Count; i++)
        {
            var text = dialogue.lines[i]?.text ?? "";
            foreach (var cue in _cues.cues)
            {
                var word = cue.words.Find(w => text.Contains(w, StringComparison.Ordinal));
                if (word is null || Acted(cue, shown[i]) || (i + 1 < shown.Count && Acted(cue, shown[i + 1])))
                {
                    continue;
                }
                _errors.Error(dialogue, $"lines[{i}].text",
                    $"\"{word}\" names {cue.what}, which the picture does not show: act it with a pose ({string.Join(", ", cue.poses)}) in the line's acts");
            }
        }
    }

    private static bool Acted(ActingCue cue, HashSet<string> shown) => cue.poses.Exists(shown.Contains);

    private static void Apply(string key, Dictionary<string, string> poses)
    {
        switch (DialogueCommandTable.Find(key)?.Key)
        {
            case DialogueCommandParser.PosePrefix when DialogueCommandParser.TryParsePose(key, out var who, out var pose, out _, out _):
                poses[who] = pose;
                break;
            case DialogueCommandParser.PoseClearPrefix when DialogueCommandParser.TryParsePoseClear(key, out var cleared, out _):
                poses.Remove(cleared);
                break;
        }
    }
}
