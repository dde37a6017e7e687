using Platform.Content;

namespace Game.Story;

/// <summary>The authored list of words that the acting check looks for in the story's lines (<see cref="ActingCheck"/>).</summary>
public sealed class ActingCues : DataAsset, IContentValidator
{
    public List<ActingCue> cues = [];

    public void Validate(ContentErrorSink errors)
    {
        for (var i = 0; i < cues.Count; i++)
        {
            if (cues[i].words.Count == 0 || cues[i].words.Exists(static w => w.Trim().Length == 0))
            {
                errors.Error($"{nameof(cues)}[{i}].{nameof(ActingCue.words)}", "a cue needs words, none of them blank");
            }
            if (cues[i].poses.Count == 0)
            {
                errors.Error($"{nameof(cues)}[{i}].{nameof(ActingCue.poses)}", "a cue needs the poses that act it");
            }
        }
    }
}
