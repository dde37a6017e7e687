using Platform.Audio.Voices;
using Game.Languages;
using Platform.Content;
using Platform.Hosting;

namespace Game.Dialogue;

/// <summary>
/// The speakers' display names, one for every speaker (a line is never shown without a name over it), and
/// the voice of each.
/// </summary>
public sealed class DialogueSpeakerNames : DataAsset, IContentValidator
{
    public List<DialogueSpeakerName> names = [];

    /// <summary>
    /// The speaker's name on the story's step (the name Amir knows them by, from the step he does); empty for a
    /// speaker the table leaves out (the content check refuses that table).
    /// </summary>
    public string Get(NewDialogueSpeaker speaker, int step = int.MinValue)
    {
        foreach (var entry in names)
        {
            if (entry.speaker == speaker)
            {
                return step >= entry.knownFrom && entry.knownName.Length > 0 ? entry.knownName : entry.name;
            }
        }
        return "";
    }

    /// <summary>
    /// The name in the language shown: its English is "speaker.NAME" (and "speaker.NAME.known" for the name
    /// Amir knows them by).
    /// </summary>
    public string Shown(GameHost host, NewDialogueSpeaker speaker, int step = int.MinValue)
    {
        foreach (var entry in names)
        {
            if (entry.speaker == speaker)
            {
                var known = step >= entry.knownFrom && entry.knownName.Length > 0;
                var persian = known ? entry.knownName : entry.name;
                return GameLanguage.IsEnglish(host) ? GameLanguage.English(host, TextIdOf(speaker, known)) ?? persian : persian;
            }
        }
        return "";
    }

    /// <summary>The id of a speaker's name among the translations.</summary>
    public static string TextIdOf(NewDialogueSpeaker speaker, bool known) => known ? $"speaker.{speaker}.known" : $"speaker.{speaker}";

    /// <summary>The speaker's voice; none for a speaker the table leaves out or gives none.</summary>
    public VoiceTimbre? VoiceOf(NewDialogueSpeaker speaker)
    {
        foreach (var entry in names)
        {
            if (entry.speaker == speaker)
            {
                return entry.voice;
            }
        }
        return null;
    }

    public void Validate(ContentErrorSink errors)
    {
        for (var i = 0; i < names.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (names[j].speaker == names[i].speaker)
                {
                    errors.Error($"names[{i}].speaker", $"speaker {names[i].speaker} is named twice (also at names[{j}])");
                }
            }
        }
        foreach (var speaker in Enum.GetValues<NewDialogueSpeaker>())
        {
            if (string.IsNullOrWhiteSpace(Get(speaker)))
            {
                errors.Error(nameof(names), $"speaker {speaker} has no name: give it one, {{\"speaker\": \"{speaker}\", \"name\": \"...\"}}");
            }
        }
    }
}
