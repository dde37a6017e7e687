namespace Game.Languages;

/// <summary>The words of one text in a translation's language, and the id of the text they stand for.</summary>
public sealed class TranslatedText
{
    public string id = "";
    public string text = "";
}
