using Platform.Hosting;

namespace Game.Languages;

/// <summary>A text of the code's own: its id among the translations, and its Persian, the original.</summary>
public sealed record UiText(string Id, string Persian)
{
    /// <summary>In the language shown.</summary>
    public string Shown(GameHost host) => GameLanguage.Text(host, Id, Persian);

    /// <summary>In the language shown, "{0}" given the number in the language's digits.</summary>
    public string Shown(GameHost host, int number) => Shown(host).Replace("{0}", GameLanguage.Number(host, number), StringComparison.Ordinal);
}
