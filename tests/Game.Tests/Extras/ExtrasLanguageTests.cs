/*
 * Opens the chapters' screen through its fixture, looks up the English for the book's text ids,
 * and switches the language while the cards are showing to see their order and words follow.
 */
using Game.Extras;
using Game.Languages;
using Platform.Ui;

namespace Game.Tests.Extras;

/// <summary>The chapters' screen in English: every name of the book has its English, and the cards read from the left.</summary>
public sealed class ExtrasLanguageTests
{
    [Fact]
    public void EveryNameOfTheBookHasItsEnglish()
    {
        using var f = new ExtrasFixture();
        var book = f.Screen.book!;
        // A piece of music brings two ids, its own and its mode's, and both need an English text.
        var ids = book.chapters.Select(c => c.TextId).Concat(book.memories.Select(m => m.TextId))
            .Concat(book.music.SelectMany(p => new[] { p.TextId, p.ModeTextId }));

        Assert.All(ids, id => Assert.NotNull(GameLanguage.English(f.Host, id)));
    }

    [Fact]
    public void InEnglishTheCardsReadFromTheLeftInTheirWords()
    {
        using var f = new ExtrasFixture(reached: 30);
        f.Screen.Open();
        var first = f.Screen.ChapterCards[0];
        Assert.True(X(first) > X(f.Screen.ChapterCards[1]), "in Persian the first chapter stands on the right");

        GameLanguage.Set(f.Host, Language.English);
        // The step gives the layout a frame to follow the new language before positions are
        // compared.
        f.Headless.Step();

        Assert.True(X(first) < X(f.Screen.ChapterCards[1]), "in English the first chapter stands on the left");
        Assert.Equal("Chapter 1", first.number!.text);
        Assert.Equal("The Way Home", first.title!.text);
    }

    private static float X(ChapterCard card) => card.GetComponent<UiRect>()!.CanvasRect.Center.X;
}
