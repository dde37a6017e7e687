using Platform.Content;

namespace Game.Languages;

/// <summary>One host's language: the one chosen, who wants to hear of a change, and the English texts by id.</summary>
internal sealed class LanguageState
{
    public const string EnglishCode = "en";

    private readonly Dictionary<string, string> _english = new(StringComparer.Ordinal);
    private int _builtFrom = -1;

    public Language? Chosen;
    public event Action? Changed;

    public void RaiseChanged() => Changed?.Invoke();

    /// <summary>The English of a text, from every English translation loaded now (built again after a load or a reload).</summary>
    public string? English(ContentLibrary content, string id)
    {
        if (_builtFrom != content.Version)
        {
            _english.Clear();
            var translations = new List<Translation>();
            content.All(translations);
            foreach (var translation in translations)
            {
                if (translation.language != EnglishCode)
                {
                    continue;
                }
                foreach (var entry in translation.texts)
                {
                    if (entry is not null && !string.IsNullOrEmpty(entry.id))
                    {
                        _english[entry.id] = entry.text;
                    }
                }
            }
            _builtFrom = content.Version;
        }
        return _english.TryGetValue(id, out var text) ? text : null;
    }
}
