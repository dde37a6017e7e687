/*
 * Checks how the game chooses, saves and applies its language. GameLanguage.Current takes the
 * system's language on a first launch and the saved one afterwards, and Set changes and saves it.
 * Text, Number and Line use the language current when they are called, finding English texts by id
 * in the Translation content and otherwise keeping the Persian. Each test has its own headless
 * host; only the launch test runs two hosts, one after the other, on the same folder.
 */
using Game.Dialogue;
using Game.Languages;
using Game.Saves;
using Game.Tests.Dialogue;
using Platform.Hosting;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Languages;

public class GameLanguageTests
{
    [Theory]
    [InlineData("en", Language.English)]
    [InlineData("fa", Language.Persian)]
    [InlineData("de", Language.Persian)]
    [InlineData("", Language.Persian)]
    public void AFirstLaunchTakesTheSystemsLanguageWhenItIsOneOfTheTwoAndKeepsIt(string system, Language expected)
    {
        var folder = Directory.CreateTempSubdirectory("amir-language-").FullName;
        try
        {
            // The first host is disposed before the second opens the same folder, as it would be
            // between two launches.
            using (var first = new HeadlessHost(folder, systemLanguage: system))
            {
                Assert.Equal(expected, GameLanguage.Current(first.Host));
            }
            // The next launch keeps what the first one took, whatever the system speaks by then.
            using var next = new HeadlessHost(folder, systemLanguage: expected == Language.English ? "fa" : "en");
            // The system now speaks the other language, so the answer can come only from what was
            // saved. Persian taken as a fallback is saved too: "de" followed by "en" stays
            // Persian.
            Assert.Equal(expected, GameLanguage.Current(next.Host));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheChoiceIsSavedInThePreferencesAtOnceAndATextWithoutEnglishStaysPersian()
    {
        using var headless = new HeadlessHost(systemLanguage: "fa");
        var host = headless.Host;
        host.Content.Add(new Translation { id = "en-ui", language = "en", texts = [new TranslatedText { id = "menu.play", text = "Play" }] });

        GameLanguage.Set(host, Language.English);

        // A new store reads the file while the host is still running, which shows the choice is on
        // disk and not only in memory.
        Assert.Equal("en", new Platform.Storage.SettingsStore(host.Preferences.FilePath, host.Log).Get(SaveKeys.Language));
        Assert.Equal("Play", GameLanguage.Text(host, "menu.play", "بازی"));
        // The content has no English for this id, so the Persian text passed in comes back even
        // though the language is English.
        Assert.Equal("خروج", GameLanguage.Text(host, "menu.quit", "خروج"));
        Assert.Equal("1250", GameLanguage.Number(host, 1250));
        GameLanguage.Set(host, Language.Persian);
        Assert.Equal("بازی", GameLanguage.Text(host, "menu.play", "بازی"));
        Assert.Equal("۱۲۵۰", GameLanguage.Number(host, 1250));
    }

    [Fact]
    public void ASwitchDuringADialogueShowsTheNextLineInTheNewLanguageAndTheHistoryInIt()
    {
        using var f = new DialogueFixture(systemLanguage: "fa");
        var host = f.Headless.Host;
        host.Content.Add(new Translation
        {
            id = "en-talk",
            language = "en",
            texts = [new TranslatedText { id = "talk.01", text = "Hello." }, new TranslatedText { id = "talk.02", text = "Go home, Teymoor." }],
        });
        var history = new DialogueHistory();
        // The history is given the line itself as it is shown, not the text on the screen, so it
        // can be read later in another language.
        f.Runner.OnLineShown += () => history.Add(f.Runner.currentDialogue!.lines[f.Runner.index]);
        var first = Line("سلام.");
        first.id = "talk.01";
        var second = Line("برو خونه، تیمور.");
        second.id = "talk.02";

        f.Open(DialogueOf(first, second));
        f.FinishTyping();
        GameLanguage.Set(host, Language.English);
        // A switch does not rewrite the line already on the screen; the new language begins with
        // the next one.
        Assert.Equal("سلام.", f.Text.text);
        f.Click();
        f.FinishTyping();

        Assert.Equal("Go home, Teymoor.", f.Text.text);
        // The first line was shown in Persian but reads in English here, because its translation
        // is looked up at the time of the call.
        Assert.Equal(["Hello.", "Go home, Teymoor."], [GameLanguage.Line(host, history[0].Line), GameLanguage.Line(host, history[1].Line)]);
    }
}
