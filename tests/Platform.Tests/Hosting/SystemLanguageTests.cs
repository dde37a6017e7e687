/*
 * Checks that a locale is cut to its language code whichever separator follows it, and that C,
 * POSIX, empty and null all give an empty code.
 */
using Platform.Hosting;

namespace Platform.Tests.Hosting;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("fa_IR.UTF-8", "fa")]
    [InlineData("fa-IR", "fa")]
    [InlineData("en:fr", "en")]
    [InlineData("de_DE@euro", "de")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ALocaleGivesItsLanguagesCodeAndOneThatNamesNoLanguageGivesNone(string? locale, string code)
    {
        Assert.Equal(code, SystemLanguage.CodeOf(locale));
    }
}
