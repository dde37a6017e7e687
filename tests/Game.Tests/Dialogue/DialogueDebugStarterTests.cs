using Game.Dialogue;
using Platform.Diagnostics;
using Platform.Input;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class DialogueDebugStarterTests
{
    [Fact]
    public void F5StartsTheGivenDialogue()
    {
        using var f = new DialogueFixture();
        var starter = f.Headless.Host.CreateObject("Debug").AddComponent<DialogueDebugStarter>();
        starter.dialogue = DialogueOf(Line("آزمایش"));
        f.Headless.Step();

        f.PressKey(Key.F5);

        Assert.Same(starter.dialogue, f.Runner.currentDialogue);
        Assert.True(f.Runner.IsDialogueActive);
    }

    [Fact]
    public void F5WithoutADialogueOnlyWarns()
    {
        using var f = new DialogueFixture();
        f.Headless.Host.CreateObject("Debug").AddComponent<DialogueDebugStarter>();
        f.Headless.Step();

        f.PressKey(Key.F5);

        Assert.False(f.Runner.IsDialogueActive);
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "Debug Dialogue Not Started: no dialogue set"));
    }
}
