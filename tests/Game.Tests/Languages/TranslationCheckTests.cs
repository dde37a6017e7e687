/*
 * Gives small made-up content folders to the content check and compares the errors by file, JSON
 * path and message. Files builds the folder for the dialogue tests: a panel, a dialogue of two
 * lines and its English translation, whose entries each test supplies. Rules about ids, commands
 * and missing lines are checked without fonts, while the tests on fitting pass GameFonts.Metrics
 * to the loader's Check.
 */
using Game.Tests.Content;
using Game.Tests.Dialogue;

namespace Game.Tests.Languages;

public class TranslationCheckTests
{
    /// <summary>
    /// The length matters: one copy must fit the panel of Files at all three text sizes and two
    /// copies at none, so a change to this text, the panel's size or its line limits can upset the
    /// test that uses it.
    /// </summary>
    private const string Long = "Listen, Amir, between you and me, half the street already knows your auntie is up to her neck in debt, and her landlord";

    // A panel as the game's, a dialogue of two lines (the second runs a command), and its translation.
    private static (string, string)[] Files(string texts, string everyDialogueIn = "") =>
    [
        ("scenes/Panel.json", $$"""
            {"name": "Panel", "objects": [
              {"name": "UI", "components": [{"type": "Canvas"}], "children": [
                {"name": "Panel", "components": [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [-160, 330]},
                  {"type": "DialoguePanel", "rect": "UI/Panel", "text": "UI/Panel/Text",
                   "sizes": [{"fontSize": 54, "maxLines": 3}, {"fontSize": 62, "maxLines": 3}, {"fontSize": 72, "maxLines": 4}]},
                  {"type": "TranslationCheck", "panel": "UI/Panel", "interfaceInEnglish": false, "everyDialogueIn": [{{everyDialogueIn}}]}], "children": [
                  {"name": "Text", "components": [{"type": "UiRect"}, {"type": "RtlTextLabel", "fontSize": 54}]}
                ]}
              ]}
            ]}
            """),
        ("dialogues/talk.json", """
            {"type": "NewDialogueData", "id": "talk", "lines": [
              {"id": "talk.01", "text": "سلام."},
              {"id": "talk.02", "text": "برو خونه.", "eventKey": "FADE:1"}
            ]}
            """),
        ("lang/en/dialogues/talk.json", $$"""{"type": "Translation", "id": "en-talk", "language": "en", "texts": [{{texts}}]}"""),
    ];

    /// <summary>
    /// An empty message marks a row that must pass. A left-out line is reported at "$.texts",
    /// having no entry to point to, while the other errors name the entry by its index. The id
    /// "step-9.missionText" is accepted although the folder holds no such step, whereas "talk.03"
    /// is refused because dialogue "talk" has only two lines.
    /// </summary>
    [Theory]
    [InlineData("""{"id": "talk.01", "text": "Hello."}""", "", "$.texts", "translation \"en-talk\" leaves out \"talk.02\" of dialogue \"talk\"")]
    [InlineData("""{"id": "talk.01", "text": "Hello."}, {"id": "talk.02", "text": "Go home. FADE:1"}""", "", "$.texts[1].text", "\"talk.02\" holds the command \"FADE:\"")]
    [InlineData("""{"id": "talk.01", "text": "Hello. END_GAME"}, {"id": "talk.02", "text": "Go home."}""", "", "$.texts[0].text", "\"talk.01\" holds the command \"END_GAME\"")]
    [InlineData("""{"id": "talk.01", "text": "Hello."}, {"id": "talk.02", "text": "Go home."}, {"id": "talk.03", "text": "Bye."}""", "", "$.texts[2].id", "\"talk.03\" names no text")]
    [InlineData("""{"id": "talk.01", "text": "Hello."}, {"id": "talk.02", "text": "Go home."}, {"id": "step-9.missionText", "text": "Go."}""", "", "", "")]
    [InlineData("""{"id": "talk.01", "text": "Hello."}, {"id": "talk.02", "text": "Go home."}""", "", "", "")]
    public void ATranslationIsRefusedWhenALineIsLeftOutOrHoldsACommandOrAnIdNamesNoText(string texts, string required, string where, string message)
    {
        var errors = ContentCheckFolder.Check(Files(texts, required));

        if (message.Length == 0)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        Assert.Equal(("lang/en/dialogues/talk.json", where), (error.File, error.Where));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void ATranslationThatDoesNotFitThePanelAtEveryTextSizeIsRefusedWithTheGamesFonts()
    {
        // The second entry is the long text twice with a space between, so only "$.texts[1]" can
        // be too long.
        using var folder = new ContentCheckFolder(Files($$"""{"id": "talk.01", "text": "{{Long}}"}, {"id": "talk.02", "text": "{{Long}} {{Long}}"}"""));

        var errors = folder.Loader().Check(GameFonts.Metrics);

        // The long line fits at every size; twice over it fits at none.
        Assert.All(errors, e => Assert.Equal(("lang/en/dialogues/talk.json", "$.texts[1].text"), (e.File, e.Where)));
        // One error for each of the panel's three sizes. The count is needed because Assert.All
        // also passes on an empty list.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Message.EndsWith("at the ExtraLarge text size: say it shorter", StringComparison.Ordinal));
        // Without font metrics nothing is measured, so the same folder passes.
        Assert.Empty(folder.Loader().Check());
    }

    [Fact]
    public void OnceEveryDialogueMustHaveItsEnglishADialogueWithoutOneIsRefused()
    {
        // The second argument lands inside the panel's everyDialogueIn list, making it ["en"],
        // which turns a missing translation into an error.
        var files = Files("""{"id": "talk.01", "text": "Hello."}, {"id": "talk.02", "text": "Go home."}""", "\"en\"");
        // Keeps the scene and the dialogue and drops the translation, which relies on Files
        // returning it third.
        var without = files[..2];

        Assert.Empty(ContentCheckFolder.Check(files));
        var error = Assert.Single(ContentCheckFolder.Check(without));
        // With no translation file to blame, the error points to the dialogue's own lines.
        Assert.Equal(("dialogues/talk.json", "$.lines"), (error.File, error.Where));
        Assert.Contains("dialogue \"talk\" has no \"en\" translation", error.Message);
    }

    [Theory]
    [InlineData("Shop", 0)]
    [InlineData("The shop of every useful thing a courier could want", 1)]
    [InlineData("", 1)]
    public void ALabelsEnglishIsRefusedWhenItIsMissingOrDoesNotFitItsRectangle(string english, int refused)
    {
        // The empty case leaves the texts list without an entry for the label, so it tests a
        // missing id and not an entry with empty text.
        var entry = english.Length == 0 ? "" : $$"""{"id": "Panel/UI/Title", "text": "{{english}}"}""";
        using var folder = new ContentCheckFolder(
            ("scenes/Panel.json", """
                {"name": "Panel", "objects": [
                  {"name": "UI", "components": [{"type": "Canvas"}], "children": [
                    {"name": "Title", "components": [{"type": "UiRect", "sizeDelta": [300, 80]}, {"type": "RtlTextLabel", "text": "فروشگاه", "fontSize": 50, "wrap": false},
                      {"type": "TranslatedLabel", "textId": "Panel/UI/Title"}]}
                  ]}
                ]}
                """),
            ("lang/en/ui.json", $$"""{"type": "Translation", "id": "en-ui", "language": "en", "texts": [{{entry}}]}"""));

        var errors = folder.Loader().Check(GameFonts.Metrics);

        Assert.Equal(refused, errors.Count);
        // Both a missing text and one too wide are blamed on the label in the scene, not on the
        // language file; components[2] is the TranslatedLabel, third in the title's list. For the
        // fitting "Shop" the list is empty and this passes with nothing to look at.
        Assert.All(errors, e => Assert.Equal(("scenes/Panel.json", "$.objects[0].children[0].components[2].textId"), (e.File, e.Where)));
    }
}
