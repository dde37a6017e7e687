using Platform.Content;

namespace Game.Languages;

/// <summary>
/// One language's words for texts of the content (a file of them for each dialogue, one for the story's steps), each
/// found by the id of the text it stands for.
/// </summary>
public sealed class Translation : DataAsset, IContentValidator
{
    /// <summary>The language's code, "en".</summary>
    public string language = "";

    public List<TranslatedText> texts = [];

    public void Validate(ContentErrorSink errors)
    {
        if (string.IsNullOrWhiteSpace(language))
        {
            errors.Error(nameof(language), $"translation \"{id}\" names no language");
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < texts.Count; i++)
        {
            var entry = texts[i];
            if (entry is null || string.IsNullOrWhiteSpace(entry.id))
            {
                errors.Error($"texts[{i}]", $"translation \"{id}\", text {i}: names no text it stands for");
                continue;
            }
            if (!ids.Add(entry.id))
            {
                errors.Error($"texts[{i}].id", $"translation \"{id}\": \"{entry.id}\" is translated twice");
            }
            if (string.IsNullOrWhiteSpace(entry.text))
            {
                errors.Error($"texts[{i}].text", $"translation \"{id}\": \"{entry.id}\" has no words");
            }
        }
    }
}
