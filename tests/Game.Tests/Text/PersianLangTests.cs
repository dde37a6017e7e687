/*
 * Follows PersianLang through its life in a headless host: adding the component publishes it as
 * the static Instance, and the first step creates its convertor. GetText has to give shaped,
 * display-ordered text on either side of that step.
 */
using Game.Text;
using Platform.Hosting;

namespace Game.Tests.Text;

public class PersianLangTests
{
    [Fact]
    public void PublishesItselfOnCreationAndMakesItsConvertorWhenItStarts()
    {
        using var headless = new HeadlessHost();
        var lang = headless.Host.CreateObject("PersianLang").AddComponent<PersianLang>();

        // Instance is already set by AddComponent, with no step needed, while convertor stays null
        // until the host steps.
        Assert.Same(lang, PersianLang.Instance);
        Assert.Null(lang.convertor);

        headless.Step();

        Assert.NotNull(lang.convertor);
        // The newest component replaces the earlier one in Instance, even though both still exist.
        var later = headless.Host.CreateObject("PersianLang 2").AddComponent<PersianLang>();
        Assert.Same(later, PersianLang.Instance);
    }

    [Theory]
    [InlineData("0633 0644 0627 0645 0020 0031 0032", "0031 0032 0020 FEE1 FEFC FEB3")]
    [InlineData("0628 0627 000A 062F", "FE8E FE91 000A FEA9")]
    [InlineData("", "")]
    public void GetTextGivesTheDisplayOrderOfTheTableShaper(string input, string expected)
    {
        using var headless = new HeadlessHost();
        var lang = headless.Host.CreateObject("PersianLang").AddComponent<PersianLang>();
        headless.Step();

        Assert.Equal(expected, CodePoints.Format(lang.GetText(CodePoints.Parse(input))));
    }

    [Fact]
    public void GetTextBeforeTheFirstFrameStillShapes()
    {
        using var headless = new HeadlessHost();
        var lang = headless.Host.CreateObject("PersianLang").AddComponent<PersianLang>();

        // No step has run, so GetText cannot count on the convertor that starting creates.
        Assert.Equal("FEFB", CodePoints.Format(lang.GetText(CodePoints.Parse("0644 0627"))));
    }
}
