using System.Globalization;
using System.Runtime.CompilerServices;
using Game.Dialogue;
using Game.Saves;
using Game.Text;
using Platform.Hosting;

namespace Game.Languages;

/// <summary>
/// The language the game is shown in, and its texts. The choice is the player's, kept in the preferences; a
/// first launch takes the system's language when it is one of the game's, Persian otherwise. Every text
/// has an id: a dialogue line its own, a step's texts "step id.field", the rest the ids their labels and
/// code give them. Persian is the original, where it is written; English comes from the translations
/// (content/lang/en/), and a text without one shows in Persian.
/// </summary>
public static class GameLanguage
{
    private static readonly ConditionalWeakTable<GameHost, LanguageState> States = new();

    /// <summary>The language shown now.</summary>
    public static Language Current(GameHost host)
    {
        var state = StateOf(host);
        if (state.Chosen is { } chosen)
        {
            return chosen;
        }
        var stored = host.Preferences.Get(SaveKeys.Language);
        if (stored.Length == 0)
        {
            // The first launch: the system's language, kept from now on.
            stored = host.SystemLanguage == LanguageState.EnglishCode ? LanguageState.EnglishCode : "fa";
            host.Preferences.Set(SaveKeys.Language, stored);
            host.Preferences.Save();
        }
        var language = stored == LanguageState.EnglishCode ? Language.English : Language.Persian;
        Choose(host, state, language);
        return language;
    }

    public static bool IsEnglish(GameHost host) => Current(host) == Language.English;

    /// <summary>The player's choice: saved at once, and everything that shows text is told.</summary>
    public static void Set(GameHost host, Language language)
    {
        var state = StateOf(host);
        host.Preferences.Set(SaveKeys.Language, language == Language.English ? LanguageState.EnglishCode : "fa");
        host.Preferences.Save();
        if (state.Chosen == language)
        {
            return;
        }
        Choose(host, state, language);
        state.RaiseChanged();
    }

    // The keyboard's focus goes along a row the way the language reads.
    private static void Choose(GameHost host, LanguageState state, Language language)
    {
        state.Chosen = language;
        host.Ui.ReadsLeftToRight = language == Language.English;
    }

    /// <summary>Called after every change of language (the labels show their texts again).</summary>
    public static void Listen(GameHost host, Action changed) => StateOf(host).Changed += changed;

    public static void StopListening(GameHost host, Action changed) => StateOf(host).Changed -= changed;

    /// <summary>The text by its id in the language shown: the Persian given, or its English when there is one.</summary>
    public static string Text(GameHost host, string id, string persian) =>
        IsEnglish(host) ? English(host, id) ?? persian : persian;

    /// <summary>What a dialogue line says in the language shown.</summary>
    public static string Line(GameHost host, NewDialogueLine line) => Text(host, line.id, line.text);

    /// <summary>The English of a text, or null when no translation has it.</summary>
    public static string? English(GameHost host, string id) => StateOf(host).English(host.Content, id);

    /// <summary>A number as the language writes it: Persian digits, or Latin ones in English.</summary>
    public static string Number(GameHost host, int value) =>
        IsEnglish(host) ? value.ToString(CultureInfo.InvariantCulture) : PersianDigits.Of(value);

    private static LanguageState StateOf(GameHost host) => States.GetValue(host, static _ => new LanguageState());
}
