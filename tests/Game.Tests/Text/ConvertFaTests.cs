/*
 * Steps a headless host to see ConvertFa rewrite the text of a label on its own object once, or
 * log a warning when there is none.
 */
using Game.Text;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Ui;

namespace Game.Tests.Text;

public class ConvertFaTests
{
    [Fact]
    public void ConvertsTheLabelTextOnceWhenItStarts()
    {
        using var headless = new HeadlessHost();
        var obj = headless.Host.CreateObject("Title");
        var label = obj.AddComponent<TextLabel>();
        label.text = CodePoints.Parse("0633 0644 0627 0645 000A 0031 0032");
        obj.AddComponent<ConvertFa>();

        headless.Step();

        Assert.Equal("0645 FE8E FEE0 FEB3 000A 0661 0662", CodePoints.Format(label.text));

        // A conversion repeated on later frames would turn this "12" into 0661 0662, as it did for
        // the second line above.
        label.text = "12";
        headless.Step(3);

        Assert.Equal("12", label.text);
    }

    [Fact]
    public void WithoutALabelItWarnsAndGoesOn()
    {
        using var headless = new HeadlessHost();
        headless.Host.CreateObject("Bare").AddComponent<ConvertFa>();

        headless.Step();

        Assert.True(headless.Log.Has(LogLevel.Warning, "ConvertFa: no text label on Bare"));
    }
}
