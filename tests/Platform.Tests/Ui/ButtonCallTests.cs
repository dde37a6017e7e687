/*
 * Checks that a button in a scene file can call public methods on objects it names, and that a
 * call which cannot be resolved is refused. Scene writes scenes/Menu.json into _folder with the
 * given calls on its one button and returns a loader, which each test loads into the headless
 * host. One test then opens the scene, clicks and reads what the recorder heard; the other expects
 * Load itself to throw, before a scene is opened or a button clicked.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Tests.Content;
using Platform.Ui;

namespace Platform.Tests.Ui;

/// <summary>Buttons whose clicks call methods named in the scene file.</summary>
public sealed class ButtonCallTests : IDisposable
{
    private readonly ContentFolder _folder = new();
    private readonly HeadlessHost _headless = new();

    public void Dispose()
    {
        _headless.Dispose();
        _folder.Dispose();
    }

    /// <summary>A scene with a recorder (and its twin on "Twins") and one button making these calls.</summary>
    private ContentLoader Scene(string calls) => _folder.Write("scenes/Menu.json", $$"""
        {"name": "Menu", "objects": [
          {"name": "Recorder", "components": [{"type": "ClickRecorder"}]},
          {"name": "Twins", "components": [{"type": "ClickRecorder"}, {"type": "TwinRecorder"}]},
          {"name": "Canvas", "components": [{"type": "Canvas"}], "children": [
            {"name": "Button", "components": [{"type": "UiRect"}, {"type": "Button", "onClickCalls": [{{calls}}]}]},
          ]},
        ]}
        """).Loader();

    [Fact]
    public void AClickMakesTheCallsInTheirOrderWithTheirText()
    {
        Scene("""{"target": "Recorder", "method": "Count"}, {"target": "Recorder", "method": "Say", "argument": "سلام"}, {"target": "Recorder", "method": "Count"}""")
            .Load(_headless.Host);
        var scenes = _headless.Host.Scenes;
        scenes.LoadSceneNow("Menu");

        scenes.Find("Canvas/Button")!.GetComponent<Button>()!.Click();

        // Count stands on both sides of Say, so calls run out of order or grouped by method would
        // give a different list.
        Assert.Equal(["count", "say سلام", "count"], scenes.Find("Recorder")!.GetComponent<ClickRecorder>()!.Heard);
    }

    /// <summary>
    /// Whether a call carries an argument decides the signature looked for: name(string) with one,
    /// name() without. So Count with "x" and Say without text both fail, and Total fails because it
    /// returns an int.
    /// </summary>
    [Theory]
    [InlineData("""{"method": "Count"}""", "the call has no target object")]
    [InlineData("""{"target": "Recorder", "method": "Cuont"}""", "no component on 'Recorder' has a public Cuont() returning nothing")]
    [InlineData("""{"target": "Recorder", "method": "Count", "argument": "x"}""", "no component on 'Recorder' has a public Count(string) returning nothing")]
    [InlineData("""{"target": "Recorder", "method": "Say"}""", "no component on 'Recorder' has a public Say() returning nothing")]
    [InlineData("""{"target": "Recorder", "method": "Total"}""", "no component on 'Recorder' has a public Total() returning nothing")]
    [InlineData("""{"target": "Twins", "method": "Count"}""", "both ClickRecorder and TwinRecorder on 'Twins' have Count()")]
    public void ACallThatNamesNoSingleMethodIsAnErrorWhenTheContentLoads(string call, string message)
    {
        var error = Assert.Throws<ContentException>(() => Scene(call).Load(_headless.Host));

        // The path counts from zero: objects[2] is Canvas, after Recorder and Twins, and
        // components[1] is the Button, after its UiRect.
        Assert.Equal($"scenes/Menu.json: $.objects[2].children[0].components[1].onClickCalls[0]: {message}", error.Message);
    }
}
