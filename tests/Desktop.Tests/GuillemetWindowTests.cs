using Bench;
using Game.Dialogue;
using Game.Saves;
using Platform.Drawing;
using Platform.Ui;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// A line of dialogue that begins and ends with guillemets, in the real dialogue panel: both marks point
/// outward, as they do in the middle of a line. AMIR_SHOTS keeps the picture (guillemets.png).
/// </summary>
[Collection(InProcessWindow.Name)]
public class GuillemetWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void ALineThatBeginsAndEndsWithGuillemetsShowsBothPointingOutward()
    {
        VirtualDisplay.Shared.UseInThisProcess();
        using var session = WindowSession.Open(Width, Height, vsync: false);
        var host = session.Host;
        session.LoadContent();
        host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);
        host.Scenes.LoadSceneNow("Remake_Gameplay");
        session.Step(30);
        var runner = NewDialogueManager.Instance!;
        var dialogue = host.Content.Get<NewDialogueData>("dialogue-12")!;
        var line = dialogue.lines.FindIndex(l => l.text.Contains("نوشته"));
        runner.StartDialogue(dialogue);
        session.Step(40);
        runner.index = line;
        runner.ShowLine();
        runner.SkipTyping();
        session.Step(20);
        var file = Path.Combine(Path.GetTempPath(), $"amir-guillemets-{Guid.NewGuid():N}.png");
        session.Renderer.CaptureTo(file);
        session.Step(1);
        GameRun.KeepForLooking(file, "guillemets.png");
        File.Delete(file);
    }
}
